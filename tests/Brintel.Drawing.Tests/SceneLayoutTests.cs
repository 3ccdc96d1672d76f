using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Drawing.Tests;

/// <summary>
/// The main scene as the window lays it out and draws it, on a first start (the welcome notice, and a daily
/// reward waiting behind it): what the pointer lands on where, and what a hover changes.
/// </summary>
[Collection(GameProcessState.Name)]
public sealed class SceneLayoutTests : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly ScreenLayout layout = new(Game.BrintelGame.Screen, 540, 960);

    public SceneLayoutTests()
    {
        runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.Start(BrintelGame.Description(new GameSettings()));
        runtime.Frame(1f / 60f);
        Object("Loading").SetActive(false);
        Object("FirstBeforeStarting").SetActive(false);
    }

    public void Dispose() => BrintelGame.ResetProcessState();

    private GameObject Object(string name) => runtime.ActiveScene!.AllObjects().Single(o => o.Name == name);

    /// <summary>The object hit at a point given in reference pixels from an object's centre.</summary>
    private string? HitBeside(string name, float dx, float dy)
    {
        var centre = layout.Place(Object(name)).Center;
        return layout.HitTest(runtime.ActiveScene, centre + new Vector2(dx, -dy) * layout.Scale)?.Name;
    }

    [Fact]
    public void In_a_card_offer_only_the_card_its_price_and_the_free_grant_answer_the_pointer()
    {
        Object("Shop").SetActive(true);
        foreach (var kind in CardKind.All)
        {
            int k = kind.Number;
            string offer = $"Select{k}card", row = $"offer{k}";
            Assert.Equal(offer, HitBeside($"offer{k}", -140, 20));       // the picture
            Assert.Equal(offer, HitBeside($"offer{k}", -135, -36));      // its price tag
            Assert.Equal($"grant{k}", HitBeside(row, 160, -28));        // the free grant
            // The name, the rate, the hint and the blank side above the grant: the shop's backing, which does nothing.
            foreach (var (x, y) in new[] { (60f, 34f), (60f, 6f), (20f, -30f), (180f, 35f), (210f, -58f) })
                Assert.Equal("Shop", HitBeside(row, x, y));
        }
    }

    [Fact]
    public void A_hovered_control_lights_its_rim_and_leaves_its_caption_as_it_was()
    {
        Object("DailyPanel").SetActive(true);
        runtime.Frame(1f / 60f);
        var claim = Object("claim");
        using var plain = Renderer.Snapshot(runtime, layout);
        runtime.Input.PointerOver(claim);
        using var hovered = Renderer.Snapshot(runtime, layout);

        var place = layout.Place(claim);
        var bounds = SKRect.Create(place.Center.X - place.Width / 2, place.Center.Y - place.Height / 2, place.Width, place.Height);
        // Clear of the rim's reach from every edge, its rounded ends (at most half the height) included.
        float reach = ControlHighlight.RimReach * layout.Scale + 1;
        var middle = SKRectI.Round(SKRect.Inflate(bounds, -MathF.Max(reach, bounds.Height / 2), -reach));
        for (int y = middle.Top; y < middle.Bottom; y++)
            for (int x = middle.Left; x < middle.Right; x++)
                Assert.Equal(plain.GetPixel(x, y), hovered.GetPixel(x, y));
        // Along the top edge of the gold button the rim is lighter than the button was.
        var (top, was) = (hovered.GetPixel((int)place.Center.X, (int)bounds.Top + 2), plain.GetPixel((int)place.Center.X, (int)bounds.Top + 2));
        Assert.True(top.Red + top.Green + top.Blue > was.Red + was.Green + was.Blue + 60, $"the rim {top} is no lighter than {was}");
    }

    [Fact]
    public void The_player_s_id_ends_before_the_session_s_dollars_in_the_top_bar()
    {
        var id = layout.Place(Object("display_username"));
        var chip = layout.Place(Object("FundsChip"));
        Assert.True(id.Center.X + id.Width / 2 < chip.Center.X - chip.Width / 2,
            $"the id's box reaches {id.Center.X + id.Width / 2}, the chip starts at {chip.Center.X - chip.Width / 2}");
    }

    [Fact]
    public void The_longest_wallet_address_on_the_receipt_leaves_the_amount_and_OK_as_a_short_one_does()
    {
        using var shortOne = Picture(ScreenOf("exchange"), out _);
        using var longest = Picture(ScreenOf("exchange", string.Concat(Enumerable.Repeat("W9m", 43))[..128]), out var runtime);
        foreach (var neighbour in (string[])["popamount", "popupclose"])
        {
            var p = layout.Place(runtime.ActiveScene!.AllObjects().Single(o => o.Name == neighbour));
            for (int y = (int)(p.Center.Y - p.Height / 2); y < p.Center.Y + p.Height / 2; y++)
                for (int x = (int)(p.Center.X - p.Width / 2); x < p.Center.X + p.Width / 2; x++)
                {
                    // Nearly the same: the entries under the receipt's shade show the two addresses faintly.
                    var (a, b) = (shortOne.GetPixel(x, y), longest.GetPixel(x, y));
                    Assert.True(Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= 24,
                        $"{neighbour} at ({x}, {y}) is {b} under the long address, {a} under a short one");
                }
        }
        BrintelGame.ResetProcessState();
    }

    private SKBitmap Picture(HeadlessHost host, out GameRuntime drawn)
    {
        drawn = host.Runtime;
        return Renderer.Snapshot(host.Runtime, layout);
    }

    /// <summary>A player's id as the sign-in gives them (28 characters), and a wallet address of the usual length.</summary>
    private const string Id = "nLctBJWVREP158SOWCmunUsQn7K5", Wallet = "DKb1xq9ZzP3mN7rT5vW8yA2cE4gH6jL0Qp";

    /// <summary>The screens a player meets, each as the game fills it, the sale's and the receipt's included.</summary>
    public static TheoryData<string> Screens => new() { "main", "welcome", "daily", "cards", "wallpapers", "sale", "exchange", "settings", "quit", "login", "signup" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_game_s_own_texts_fit_their_boxes_and_none_is_smaller_than_twelve_pixels(string screen)
    {
        var host = ScreenOf(screen);
        using var fonts = new Fonts();
        using var art = new ArtBook();
        using var renderer = new Renderer(fonts, art);
        var texts = renderer.Texts;
        var problems = new List<string>();
        foreach (var o in host.Runtime.ActiveScene!.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Label>() is not { Text.Length: > 0 } label || o.Size.X <= 0) continue;
            // At a window 640 pixels tall, where every caption must stay legible, this is 8 pixels.
            if (label.FontSize < MinimumCaption) problems.Add($"{o.Path}: {label.FontSize} px");
            var place = layout.Place(o);
            bool bold = label.Bold || label.Style == LabelStyle.Error;
            float size = label.FontSize * MathF.Abs(place.ScaleY);
            float Measure(string t) => texts.Measure(t, bold, size);
            string fitted = label.Wrap
                ? TextLayout.FitLines(label.Text, place.Width, renderer.LinesIn(place.Height, bold, size), Measure)
                : string.Join('\n', TextLayout.Lines(label.Text).Select(l => TextLayout.FitLine(l, place.Width, Measure)));
            if (fitted != label.Text) problems.Add($"{o.Path}: '{label.Text}' is cut to '{fitted}'");
        }
        BrintelGame.ResetProcessState();
        Assert.Empty(problems);
    }

    /// <summary>The smallest text the game writes, in reference pixels.</summary>
    private const float MinimumCaption = 12;

    private static HeadlessHost ScreenOf(string screen, string wallet = Wallet)
    {
        BrintelGame.ResetProcessState();
        var prefs = new MemoryPreferenceStore();
        if (screen != "welcome" && screen != "daily") TestGame.ReturningPlayer(prefs);
        prefs.SetFloat(PrefKeys.Balbit, 123456.7f);
        prefs.SetFloat(PrefKeys.Baldol, 98765);
        foreach (var kind in CardKind.All) prefs.SetFloat(PrefKeys.Slot(kind.Number), kind.Code);
        var host = new HeadlessHost(prefs).Start(BrintelGame.Description(new GameSettings()),
            scene: screen is "login" or "signup" ? BrintelGame.LoginScene : null);
        host.Frame();
        host.Advance(3.5);
        GameObject Shown(string name) => host.Runtime.ActiveScene!.AllObjects().Single(o => o.Name == name && o.ActiveInHierarchy);
        void Tap(params string[] names)
        {
            foreach (var name in names) host.Tap(Shown(name));
        }
        switch (screen)
        {
            case "daily": Tap("agree"); break;
            case "cards": Tap("Shop2"); break;
            case "wallpapers": Tap("Shop2", "sel_wall"); break;
            case "sale": Tap("Shop2", "sell_cards", "dol3"); break;
            case "exchange":
                Tap("Exchange2");
                Shown("amount").GetComponent<InputField>()!.SetTextAsPlayer("12345");
                Shown("address").GetComponent<InputField>()!.SetTextAsPlayer(wallet);
                host.Frame();
                Tap("enter");
                break;
            case "settings": Tap("Settings"); break;
            case "quit": host.Back(); host.Back(); break;
            case "signup": Tap("signup"); break;
        }
        host.Frame();
        // Beside what the game writes, the one text from outside that every main screen shows: the player's id.
        foreach (var o in host.Runtime.ActiveScene!.AllObjects())
            if (o.Name is "display_username" or "display_username2" && o.GetComponent<Label>() is { } id) id.Text = "UID: " + Id;
        return host;
    }
}
