/*
 * Covers what the main scene rebuilds from saved preferences and what the mining cards then earn.
 * Start fills numbered slots with card codes before the game is built, and the first frame turns
 * them into instances and runs the first income tick; later ticks come every two seconds. Tests
 * then change the store or advance the clock, and read back the balance, the instances and the
 * labels. The wallpaper flags and the coin label at start-up are checked in the same way.
 */
using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.Mining;

[Collection(ProcessState.Name)]
public class RestoreAndIncomeTests
{
    /// <summary>
    /// Slots are numbered from 1 and hold a card's code as a float. They are written before the
    /// host exists, so start-up finds them as a returning player's data.
    /// </summary>
    private static GameHost Start(params (int slot, float value)[] slots)
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var (slot, value) in slots) prefs.SetFloat(PrefKeys.Slot(slot), value);
        return new GameHost(prefs);
    }

    /// <summary>
    /// Gives one entry per position of the controller's array, with "-" for an empty one. The
    /// IsDestroyed test is needed because the array can still refer to an instance that has been
    /// removed.
    /// </summary>
    private static string[] Entries(GameHost game) =>
        game.Behaviour<ZavUvare>().card.Select(o => o is { IsDestroyed: false } ? o.Name : "-").ToArray();

    [Fact]
    public void Start_up_makes_an_instance_for_every_filled_slot_and_earns_per_tick()
    {
        var game = Start((1, 1.1f), (2, 1.2f));
        game.Frame();

        Assert.Equal(["gtx1060(Clone)", "gtx1080(Clone)", "-", "-", "-", "-", "-", "-"], Entries(game));
        Assert.Equal(new Vector3(-999, -999, 999), game.Behaviour<ZavUvare>().card[0]!.LocalPosition);
        // The first tick runs in the first frame; each tick adds 0.00001 then 0.00003.
        Assert.Equal(0.00004f, game.Prefs.GetFloat(PrefKeys.Balbit));
        game.Host.Advance(2);
        // Two seconds bring one more tick: 0.00004 + 0.00001 + 0.00003 = 0.00008.
        Assert.Equal(0.00008f, game.Prefs.GetFloat(PrefKeys.Balbit));
    }

    [Fact]
    public void Eight_cards_of_the_best_kind_add_eight_times_per_tick()
    {
        // Each 1.4 card adds 0.00009 per tick, so eight give 0.00072 from the first tick alone;
        // two frames are far too short for a second one.
        var game = Start(Enumerable.Range(1, 8).Select(s => (s, 1.4f)).ToArray());
        game.Frame(2);

        Assert.Equal("0.00072 DOGE", game.Label("balance"));
        Assert.All(Entries(game), name => Assert.Equal("new card(Clone)", name));
    }

    /// <summary>
    /// Cards are added to the float balance one by one, and an addition below half the gap between
    /// neighbouring floats is lost. At 256 the gap is about 0.0000305, so 0.00001 disappears eight
    /// times over. Summing the eight cards first would give 0.00008, which is large enough to
    /// register and would break this rule.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 256f)]
    [InlineData(1.2f, 512f)]
    [InlineData(1.3f, 1024f)]
    [InlineData(1.4f, 2048f)]
    public void A_card_earns_nothing_once_the_balance_is_too_large_for_its_rate(float code, float balance)
    {
        var game = Start(Enumerable.Range(1, 8).Select(s => (s, code)).ToArray());
        game.Prefs.SetFloat(PrefKeys.Balbit, balance);
        game.Host.Advance(6);

        Assert.Equal(balance, game.Prefs.GetFloat(PrefKeys.Balbit));
    }

    [Fact]
    public void A_value_next_to_a_code_is_no_card()
    {
        // Adding 1 to the bits of a positive float gives the next larger float, the closest value
        // that is not 1.1f. Codes are thus matched exactly, and an unknown value is left in its
        // slot untouched.
        float near = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1.1f) + 1);
        var game = Start((3, near));
        game.Host.Advance(4);

        Assert.All(Entries(game), e => Assert.Equal("-", e));
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Balbit));
        Assert.Equal(near, game.Prefs.GetFloat(PrefKeys.Slot(3)));
    }

    [Fact]
    public void A_reload_request_is_honoured_once_and_slot_2_is_made_again()
    {
        var game = Start((1, 1.1f), (2, 1.3f));
        game.Prefs.SetFloat(PrefKeys.Call, 1f);
        game.Frame(); // start-up, then the first tick reloads
        game.Frame(); // removals happen at the end of a frame

        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Call));
        var names = game.Scene.AllObjects().Where(o => o.Name.EndsWith("(Clone)")).Select(o => o.Name).ToArray();
        // The first run's slot-2 instance is removed by the reload; its slot-1 instance stays beside the new one.
        Assert.Equal(2, names.Count(n => n == "gtx1060(Clone)"));
        Assert.Equal(1, names.Count(n => n == "asic(Clone)"));
        Assert.Equal(0.00007f, game.Prefs.GetFloat(PrefKeys.Balbit));

        // Runs past the next two-second tick to show that the cleared request does not cause
        // another reload.
        game.Host.Advance(2.1);
        Assert.Equal(1, game.Scene.AllObjects().Count(o => o.Name == "asic(Clone)"));
    }

    [Fact]
    public void An_emptied_slot_loses_its_instance_on_the_next_frame_and_stops_earning()
    {
        var game = Start((3, 1.2f));
        game.Frame();
        // Slot 3 is entry 2. The reference is kept here so that the instance itself can be asked
        // later whether it was destroyed.
        var instance = game.Behaviour<ZavUvare>().card[2]!;

        game.Prefs.SetFloat(PrefKeys.Slot(3), 0f);
        game.Frame();

        Assert.True(instance.IsDestroyed);
        // Read only after the frame that removed the card, so the four seconds that follow, two
        // ticks long, must add nothing.
        float balance = game.Prefs.GetFloat(PrefKeys.Balbit);
        game.Host.Advance(4);
        Assert.Equal(balance, game.Prefs.GetFloat(PrefKeys.Balbit));
    }

    /// <summary>
    /// Flags are numbered from 1 in the order of the walls array below. With 2 and 4 both set, the
    /// higher one, bigcity, is shown.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, "city")]
    [InlineData(new[] { 2, 4 }, "bigcity")]
    [InlineData(new[] { 1, 3 }, "blue")]
    public void The_selected_wallpaper_comes_back_and_the_last_flag_wins(int[] flags, string shown)
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var f in flags) prefs.SetFloat(PrefKeys.Selected(f), 1f);
        var game = new GameHost(prefs);
        game.Frame();

        string[] walls = ["forest", "city", "blue", "bigcity"];
        Assert.Equal([shown], walls.Where(w => game.Object(w).ActiveSelf).ToArray());
        // Turns the name back into its number. For bigcity k is 4, so conf4 is active and set4
        // hidden, while set1 to set3 are active and their conf partners hidden.
        int k = Array.IndexOf(walls, shown) + 1;
        for (int j = 1; j <= 4; j++)
        {
            Assert.Equal(j != k, game.Object("set" + j).ActiveSelf);
            Assert.Equal(j == k, game.Object("conf" + j).ActiveSelf);
        }
    }

    [Fact]
    public void With_no_flag_the_scene_keeps_its_own_wallpaper()
    {
        var game = new GameHost();
        game.Frame();
        Assert.True(game.Object("forest").ActiveSelf);
        Assert.False(game.Object("city").ActiveSelf);
    }

    [Fact]
    public void Start_up_shows_the_rounded_balance_without_writing_it()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Balbit, 0.000016f);
        var game = new GameHost(prefs);
        // Added before the first frame, so its Start runs within that frame. Reading the label
        // after the frame would give the text of the frame tick instead, which carries the unit.
        var probe = game.Object("coin").AddComponent<LabelsAtStart>();
        probe.controller = game.Behaviour<ZavUvare>();

        game.Frame();
        Assert.Equal("2E-05", probe.seen); // the double 0.00002 in the general text form
    }

    /// <summary>Starts after the controller and reads the coin label before any frame tick.</summary>
    private sealed class LabelsAtStart : Behaviour
    {
        public ZavUvare? controller;
        public string? seen;
        protected override void Start() => seen = controller!.balance!.Text;
    }
}
