using System.Reflection;
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.State;

/// <summary>
/// A card kind or wallpaper added to its table reaches every place that keeps a field per entry: each refuses
/// the new entry instead of serving it from another entry's field, and none can be made for the grown table
/// until it names a field for it.
/// </summary>
[Collection(ProcessState.Name)]
public class GrowingTableTests
{
    private static readonly CardKind AddedKind = new(5, 1.5f, "gpu5", "GPU 5", 0.00012f, 24, Art.CardNewCard);
    private static readonly Wallpaper AddedWallpaper = new(5, "SPACE", 8000, "8000$", "space", "spaceIm", Art.WallpaperCityPlus);

    /// <summary>One holder's field per entry, read through reflection since its types vary.</summary>
    private sealed record Place(object Lookup, Type Entry, Type Holder)
    {
        public string Name => (string)Lookup.GetType().GetProperty("Place")!.GetValue(Lookup)!;

        /// <summary>What asking for the entry threw, or null if it was served.</summary>
        public Exception? FaultOf(object holder, object entry)
        {
            var fault = Record.Exception(() => Call("Of", holder, entry));
            return fault is TargetInvocationException { InnerException: { } inner } ? inner : fault;
        }

        public List<object?> Each(object holder) => [.. ((Array)Call("Each", holder)!).Cast<object?>()];

        private object? Call(string method, params object[] args) => Lookup.GetType().GetMethod(method)!.Invoke(Lookup, args);
    }

    /// <summary>
    /// Every field per entry in the game: the static <see cref="PerEntry{TEntry, THolder, TValue}"/> values of
    /// its types. A type whose table grew past its fields fails to load; each such type is named, so that one
    /// run lists every holder still to change.
    /// </summary>
    private static List<Place> Places()
    {
        var places = new List<Place>();
        var unloadable = new List<string>();
        foreach (var type in typeof(CardKind).Assembly.GetTypes())
        {
            var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(PerEntry<,,>));
            try
            {
                foreach (var field in fields)
                {
                    var args = field.FieldType.GetGenericArguments();
                    places.Add(new Place(field.GetValue(null)!, args[0], args[1]));
                }
            }
            catch (TargetInvocationException e) when (e.InnerException is TypeInitializationException { InnerException: { } cause })
            {
                unloadable.Add(cause.Message);
            }
        }
        Assert.True(unloadable.Count == 0, "Holders without a field for every entry:\n" + string.Join("\n", unloadable));
        return places;
    }

    private static string Described(object? value) => value switch
    {
        null => "null",
        Component c => c.GameObject.Name,
        GameObject o => o.Name,
        _ => value.ToString()!,
    };

    private static IEnumerable<Component> Holders(GameHost game, Type type) =>
        game.Scene.AllObjects().SelectMany(o => o.Components).Where(c => c.GetType() == type);

    public static TheoryData<Type, Type[]> Tables => new()
    {
        // The entry type, and the behaviours known to keep a field per entry of it (so the search cannot
        // pass by finding nothing).
        { typeof(CardKind), [typeof(ZavUvare), typeof(Cards), typeof(SaleCard)] },
        { typeof(Wallpaper), [typeof(ZavUvare), typeof(global::Shop), typeof(Reveiw)] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_place_that_keeps_a_field_per_entry_refuses_an_added_entry(Type entryType, Type[] knownHolders)
    {
        object added = entryType == typeof(CardKind) ? AddedKind : AddedWallpaper;
        var places = Places().Where(p => p.Entry == entryType).ToList();
        Assert.Superset(knownHolders.ToHashSet(), places.Select(p => p.Holder).ToHashSet());

        var game = new GameHost();
        var servedAnyway = new List<string>();
        foreach (var place in places)
        {
            var fault = place.FaultOf(Holders(game, place.Holder).First(), added);
            if (fault is not ArgumentException) servedAnyway.Add($"{place.Name}: {fault?.GetType().Name ?? "served it"}");
            else Assert.Contains(place.Name, fault.Message);
        }
        Assert.Empty(servedAnyway);
    }

    [Fact]
    public void A_holder_naming_a_field_for_each_old_entry_cannot_be_made_for_the_grown_table()
    {
        CardKind[] kinds = [.. CardKind.All, AddedKind];
        Wallpaper[] forSale = [.. Wallpaper.ForSale, AddedWallpaper];

        var kindError = Assert.Throws<InvalidOperationException>(() => new PerEntry<CardKind, Cards, int>(kinds,
            [c => c.gtx1060price, c => c.gtx1080price, c => c.asicprice, c => c.newcardprice], "Prices"));
        var wallpaperError = Assert.Throws<InvalidOperationException>(() => new PerEntry<Wallpaper, global::Shop, int>(forSale,
            [s => s.priceof2, s => s.priceof3, s => s.priceof4], "Prices"));

        Assert.Equal($"Cards.Prices names 4 fields for the {kinds.Length} entries of the CardKind table", kindError.Message);
        Assert.Equal($"Shop.Prices names 3 fields for the {forSale.Length} entries of the Wallpaper table", wallpaperError.Message);
    }

    [Fact]
    public void The_scene_gives_every_entry_a_field_of_its_own()
    {
        var game = new GameHost();
        var shared = new List<string>();
        foreach (var place in Places())
        {
            var holders = Holders(game, place.Holder).ToList();
            Assert.NotEmpty(holders);
            foreach (var holder in holders)
            {
                var values = place.Each(holder);
                if (values.Contains(null) || values.Distinct().Count() != values.Count)
                    shared.Add($"{place.Name} on {holder.GameObject.Name}: {string.Join(", ", values.Select(Described))}");
            }
        }
        Assert.Empty(shared);
    }
}
