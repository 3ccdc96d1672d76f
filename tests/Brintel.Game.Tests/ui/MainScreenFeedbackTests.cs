/*
 * Plays the main scene in a headless game and compares what the labels and slots show with what
 * the preference store holds. Each test gets its game from Returning, whose callback writes
 * balances and slots before the game is created. The test then taps, presses or advances time and
 * reads the scene again. The store is the shared ground: the game writes its balance there, and a
 * test can change a slot under a running game. Several expected figures come from 32-bit float
 * rounding, so they depend on the balance as well as on the rate.
 */
using System.Globalization;
using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Ui;

/// <summary>The main screen's own feedback: the rising tap rewards, the rack's earnings and the empty slots' way to the shop.</summary>
[Collection(ProcessState.Name)]
public class MainScreenFeedbackTests
{
    /// <summary>
    /// The store is filled before the game is created, because start-up already reads it. The saved
    /// callback runs last, so a test can add keys or override the two set here. One frame has run
    /// when the game is returned.
    /// </summary>
    private static GameHost Returning(Action<MemoryPreferenceStore>? saved = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.IsFirst, 1);
        // The underscores are only digit separators: the stored integer is 99991231, a date no
        // real clock will have passed.
        prefs.SetInt(DailyRewards.LastClaimKey, 9999_12_31);
        saved?.Invoke(prefs);
        var game = new GameHost(prefs);
        game.Frame();
        return game;
    }

    /// <summary>
    /// Finds the texts by name prefix. The array holds the live labels, so a test can fetch it once
    /// and query it again after later taps.
    /// </summary>
    private static Label[] Floaters(GameHost game) =>
        game.Scene.AllObjects().Where(o => o.Name.StartsWith("tapreward", StringComparison.Ordinal)).Select(o => o.GetComponent<Label>()!).ToArray();

    // An idle reward text is shown but empty.
    private static bool Rising(Label floater) => floater.GameObject.ActiveInHierarchy && floater.Text.Length > 0;

    [Fact]
    public void Every_tap_raises_a_reward_text_that_fades_out_and_fast_taps_show_many_at_once()
    {
        var game = Returning();
        var floaters = Floaters(game);
        var coin = game.Object("bitcoin");
        Assert.DoesNotContain(floaters, Rising);

        game.Tap("coin");
        var first = floaters.Single(Rising);
        Assert.Equal("+0.0001", first.Text);
        float y = first.GameObject.LocalPosition.Y;
        // The top byte of the colour is its alpha, so the shift leaves 0 to 255 and a smaller
        // number means a fainter text.
        uint alpha = first.Color >> 24;
        game.Frame(10);
        Assert.True(first.GameObject.LocalPosition.Y > y, "the text does not rise");
        Assert.True(first.Color >> 24 < alpha, "the text does not fade");

        // The first text is still rising after its ten frames, so five more taps make six at once.
        for (int i = 0; i < 5; i++) game.Tap("coin");
        Assert.Equal(6, floaters.Count(Rising));
        Assert.Equal(Vector3.One, coin.LocalScale); // the press feedback is the rules' own

        // One second outlasts the whole rise, after which every text is idle again.
        game.Host.Advance(1);
        Assert.DoesNotContain(floaters, Rising);
    }

    /// <summary>
    /// At 300 the tap's 0.0001 is 3.28 float steps, so three are added, 0.0000916, shown as
    /// 0.00009. At 1024 it is 0.82 of a step and rounds up to a whole one.
    /// </summary>
    [Theory]
    [InlineData(0f, "+0.0001")]
    [InlineData(300f, "+0.00009")]      // the 32-bit balance steps by 0.0000305 there: three steps, rounded
    [InlineData(1024f, "+0.00012")]     // one step of 0.000122, more than the tap's 0.0001
    [InlineData(90_000_000f, "")]       // a step of 8: the tap adds nothing, and nothing rises with a figure
    [InlineData(float.NaN, "")]
    public void A_tap_s_text_says_what_the_balance_really_gained(float balance, string said)
    {
        var game = Returning(p => p.SetFloat(PrefKeys.Balbit, balance));
        // Read after the first frame, so that only the tap lies between the two readings. The
        // later subtraction is done in double and adds no rounding of its own.
        float before = game.Prefs.GetFloat(PrefKeys.Balbit);
        game.Tap("coin");

        var texts = Floaters(game).Select(f => f.Text).Where(t => t.Length > 0).ToArray();
        // An empty expectation means no text at all, so it becomes an empty list and not a list
        // holding an empty string.
        Assert.Equal(said.Length == 0 ? [] : [said], texts);
        if (said.Length > 0)
            Assert.Equal(double.Parse(said[1..], CultureInfo.InvariantCulture), (double)game.Prefs.GetFloat(PrefKeys.Balbit) - before, 5);
        Assert.All(Floaters(game), f => Assert.Equal(LabelStyle.Outlined, f.Style));
    }

    /// <summary>
    /// The sideways offset depends on how quickly taps follow each other: the first text starts
    /// exactly at the click's X, the next ones beside it, and half a second's pause brings the
    /// start back to the click.
    /// </summary>
    [Fact]
    public void Quick_taps_fan_their_texts_out_and_a_tap_after_a_pause_rises_from_the_click_again()
    {
        var game = Returning();
        var input = game.Runtime.Input;
        var coin = game.Object("coin");
        var floaters = Floaters(game);
        // Clicks at a point, runs one frame and returns the X of the text just raised. That text
        // is recognised by its height, less than 30 above the click (below 190 for a click at
        // 160). Older texts must have climbed out of that band by then, or Single throws.
        float TapAt(Vector2 point)
        {
            input.PointerAt(point);
            input.PointerDown(coin);
            input.PointerUp(coin);
            game.Frame();
            return floaters.Single(f => f.Text.Length > 0 && f.GameObject.LocalPosition.Y < point.Y + 30).GameObject.LocalPosition.X;
        }

        var click = new Vector2(20, 160);
        var xs = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            xs.Add(TapAt(click));
            // With the frame inside TapAt this puts six frames between taps: enough for the last
            // text to leave the band, short enough to count as quick.
            game.Frame(5);
        }
        Assert.Equal(3, xs.Distinct().Count());
        Assert.Equal(click.X, xs[0]);
        Assert.All(xs, x => Assert.InRange(x - click.X, -100, 100));

        game.Host.Advance(0.5);
        Assert.Equal(click.X, TapAt(click));
    }

    [Fact]
    public void More_fast_taps_than_the_pool_holds_reuse_the_oldest_text()
    {
        var game = Returning();
        var floaters = Floaters(game);
        Assert.Equal(16, floaters.Length);
        // Three taps more than the 16 texts, so the three oldest are taken over while still
        // rising, and all 16 show a figure afterwards.
        for (int i = 0; i < 19; i++) game.Tap("coin");

        Assert.All(floaters, f => Assert.True(Rising(f)));
        Assert.Equal(0.0019f, game.Prefs.GetFloat(PrefKeys.Balbit)); // every tap still mined
    }

    /// <summary>
    /// The first figure is 0.00001 for the GTX 1060 plus twice 0.00009 for the NEW CARDs. Without
    /// slot 4 it is 0.00001 + 0.00009 = 0.00010.
    /// </summary>
    [Fact]
    public void The_rack_shows_what_its_cards_earn_at_their_kinds_rates_and_follows_a_sale()
    {
        var game = Returning(p =>
        {
            p.SetFloat(PrefKeys.Slot(1), CardKind.Gtx1060.Code);
            p.SetFloat(PrefKeys.Slot(4), CardKind.NewCard.Code);
            p.SetFloat(PrefKeys.Slot(8), CardKind.NewCard.Code);
            p.SetFloat(PrefKeys.Slot(5), 2.5f); // no card kind: earns nothing
        });
        Assert.Equal("+0.00019 DOGE / 2 s", game.Label("earnings"));

        // Writing 0 empties the slot as a sale does. The label is recomputed in a frame, so one
        // must run before it is read.
        game.Prefs.SetFloat(PrefKeys.Slot(4), 0f);
        game.Frame();
        Assert.Equal("+0.00010 DOGE / 2 s", game.Label("earnings"));

        Assert.Equal("+0.00000 DOGE / 2 s", Returning().Label("earnings"));
    }

    /// <summary>
    /// The eight cards are added one by one, each sum rounded to the float grid. At 3000 a step is
    /// 0.000244 and 0.00009 is under half of it, so eight additions give nothing, although a single
    /// addition of 0.00072 would move the balance by three steps.
    /// </summary>
    [Theory]
    [InlineData(0f, "+0.00072 DOGE / 2 s")]           // eight NEW CARDs at their rate
    [InlineData(300f, "+0.00073 DOGE / 2 s")]         // each 0.00009 lands on the 32-bit grid at 0.0000916
    [InlineData(1500f, "+0.00098 DOGE / 2 s")]        // ... at 0.000122
    [InlineData(3000f, "+0.00000 DOGE / 2 s")]        // past 2048 a NEW CARD adds nothing
    public void The_rack_shows_what_the_next_income_tick_really_adds_at_the_balance_it_finds(float balance, string said)
    {
        var game = Returning(p =>
        {
            p.SetFloat(PrefKeys.Balbit, balance);
            for (int slot = 1; slot <= PrefKeys.SlotCount; slot++) p.SetFloat(PrefKeys.Slot(slot), CardKind.NewCard.Code);
        });
        game.Host.Advance(0.5);   // past the first income tick (at start), and its rounding
        Assert.Equal(said, game.Label("earnings"));

        float before = game.Prefs.GetFloat(PrefKeys.Balbit);
        // Ticks come every two seconds from the start, so going from 0.5 to 2.5 takes in exactly
        // one.
        game.Host.Advance(2);
        double gained = (double)game.Prefs.GetFloat(PrefKeys.Balbit) - before;
        // The measured gain goes through the same formatter as the label, so both are compared at
        // the places a player sees.
        Assert.Equal(said, MoneyText.EarningsPerTick(Math.Round(gained, MoneyText.Places)));
    }

    [Fact]
    public void A_filled_slot_and_the_card_on_it_are_nothing_to_click_yet_the_card_still_gives_under_the_press()
    {
        var game = Returning(p =>
        {
            p.SetFloat(PrefKeys.Slot(1), CardKind.Asic.Code);
            p.SetFloat(PrefKeys.Baldol, 100);
        });
        game.Host.Advance(3.5);            // the loading cover has lifted
        game.Tap("Shop2");
        game.Tap("Select3card");           // an ASIC into slot 2, on the rack
        game.Host.Back();                  // the shop closes
        // Both slots now hold an ASIC clone. The positive X picks the one in slot 2, and Single
        // fails if that does not tell them apart.
        var card = game.Scene.AllObjects().Single(o => o.Name == "asic(Clone)" && o.LocalPosition.X > 0);
        var keyboard = game.Runtime.Input.Keyboard;

        var order = keyboard.Order(game.Scene).Select(o => o.Name).ToArray();
        Assert.DoesNotContain("slot1", order);
        Assert.DoesNotContain("slot2", order);
        Assert.DoesNotContain("asic(Clone)", order);
        Assert.Contains("slot3", order);
        Assert.False(KeyboardFocus.TakesKeys(card));
        Assert.True(KeyboardFocus.TakesKeys(game.Object("slot3")));

        game.Host.Press(card);
        Assert.Equal(0.6f, card.LocalScale.X, 5);   // the held ASIC's press feedback is the rules' own
        game.Host.Release();
        Assert.Equal(1f, card.LocalScale.X, 5);

        // Sold, the slot is a way to the shop again.
        game.Prefs.SetFloat(PrefKeys.Slot(1), 0f);
        // No frame runs after the write: whether the slot takes keys follows the stored value at
        // once.
        Assert.True(KeyboardFocus.TakesKeys(game.Object("slot1")));
    }

    [Fact]
    public void A_click_on_an_empty_slot_opens_the_shop_on_its_card_section_and_a_full_slot_ignores_it()
    {
        var game = Returning(p => p.SetFloat(PrefKeys.Slot(1), CardKind.Asic.Code));
        game.Tap("slot1");
        Assert.False(game.Object("Shop").ActiveSelf);

        // Left on the wallpapers, the shop comes back on the cards.
        game.Tap("Shop2");
        game.Tap("sel_wall");
        // Other panels have a Close as well, so the shop's own is found by its Shop2 component.
        game.Host.Tap(game.Scene.AllObjects().Single(o => o.Name == "Close" && o.GetComponent<Shop2>() != null));
        // Empties the recorded audio, so that the click sound found below can only come from the
        // tap on slot2.
        game.Host.TakeAudio();
        game.Tap("slot2");

        Assert.True(game.Object("Shop").ActiveSelf);
        Assert.True(game.Object("grapicscardssection").ActiveSelf);
        Assert.False(game.Object("wallpapersection").ActiveSelf);
        Assert.True(game.Object("Select1card").ActiveInHierarchy);
        Assert.Contains("play click", game.Host.TakeAudio());
    }
}
