/*
 * Runs text fields, sounds and the ReferenceScreen constructor through small cases and checks the
 * state they end in. OneField and TwoSounds each build a scene inside a TestGame and hand back the
 * components to look at. A test then presses or types through game.Host and game.Runtime.Input, or
 * calls the component directly. Typed input is checked after game.Frame(), while SetTextAsPlayer
 * and Stop are checked straight after the call.
 */
namespace Brintel.Engine.Tests;

public class UiTests
{
    private const string Smile = "\U0001F600"; // one character, two 16-bit units

    /// <summary>
    /// The field is captured from the scene callback, so the TestGame constructor must have run it
    /// before OnEdit is called. Edits gets the whole text as it stands after an edit, not the piece
    /// that was added. A limit of 0 means no limit.
    /// </summary>
    private static (TestGame Game, InputField Field, List<string> Edits) OneField(int limit = 0)
    {
        InputField field = null!;
        var game = new TestGame((_, s) =>
        {
            field = s.Add(new GameObject("amount")).AddComponent<InputField>();
            field.CharacterLimit = limit;
            s.Add(new GameObject("elsewhere"));
        });
        var edits = new List<string>();
        field.OnEdit(() => edits.Add(field.Text));
        return (game, field, edits);
    }

    /// <summary>
    /// Smile counts as two units: with limit 4, "ab" and the pair make 2 + 2 = 4, so the "x" after
    /// them is dropped.
    /// </summary>
    [Theory]
    [InlineData(3, "abcd", "abc")]
    [InlineData(3, "ab" + Smile, "ab")]          // the pair does not fit whole, so neither half goes in
    [InlineData(4, "ab" + Smile + "x", "ab" + Smile)]
    [InlineData(2, Smile + Smile, Smile)]
    [InlineData(0, "a long address with no limit", "a long address with no limit")]
    public void The_character_limit_counts_16_bit_units_and_never_splits_a_pair(int limit, string entered, string kept)
    {
        var (game, field, _) = OneField(limit);
        field.SetTextAsPlayer(entered);
        Assert.Equal(kept, field.Text);

        // Emptying the field gives the second pass the full limit again, this time through the
        // typing path.
        field.SetTextAsPlayer("");
        game.Host.Press(field.GameObject);
        // For the row that starts with Smile, the cut after one unit falls between the halves of
        // the pair. They arrive in separate calls and must still end up as one whole character.
        foreach (var piece in new[] { entered[..1], entered[1..] }) game.Runtime.Input.TypeText(piece);
        game.Frame();
        Assert.Equal(kept, field.Text);
    }

    // A paste of 10 MB into the exchange's wallet address (128 units): control characters left out, a pair
    // at the cut kept out whole, the selection's room counted, and only what fits ever copied.
    [Theory]
    [InlineData("", false)]
    [InlineData("D9x", false)]
    [InlineData("D9x", true)]
    public void A_huge_paste_costs_what_the_field_holds(string before, bool selectAll)
    {
        var (game, field, edits) = OneField(128);
        field.SetText(before);
        game.Host.Press(field.GameObject);
        if (selectAll) game.Runtime.Input.EditField(FieldKey.SelectAll);
        game.Frame();
        // What survives the paste: a full selection is replaced, so the paste gets the room of the
        // old text too.
        string kept = selectAll ? "" : before;
        // The pair would take the last unit of the room and one more.
        string fits = new('x', 127 - kept.Length);
        // With "D9x" kept, fits is 124 units and the text reaches 3 + 124 = 127 of 128. The pair
        // needs two units and stays out, and no "y" slips into the last unit either: the text ends
        // at the first character that does not fit. The leading line break takes no room.
        string paste = "\r\n" + fits + Smile + new string('y', 10 << 20);

        // Queued before the counter is read, so building and handing over the paste is not part of
        // the measured cost.
        game.Runtime.Input.TypeText(paste);
        // The counter covers the current thread only, so it measures the work that the frame does
        // on this thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        game.Frame();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(kept + fits, field.Text);
        // The whole paste is one edit, whatever its length.
        Assert.Equal([kept + fits], edits);
        // The bound is 16,384 bytes, while the paste holds over 20 million, so even one full copy
        // of it would fail here.
        Assert.InRange(allocated, 0, 16 * 1024);
    }

    [Fact]
    public void Typed_text_goes_to_the_pressed_field_without_control_characters_and_backspace_erases_whole_characters()
    {
        var (game, field, edits) = OneField();
        var input = game.Runtime.Input;
        // The frame passes with no field focused, so this text is dropped and must not turn up
        // after the tap.
        input.TypeText("ignored before focus");
        game.Frame();

        game.Host.Tap(field.GameObject);
        input.TypeText("1\r\n0\t\u0007" + Smile);
        // A line break alone adds nothing. Both calls fall before one frame, and the list at the
        // end holds a single edit for them.
        input.TypeText("\n");
        game.Frame();
        Assert.Equal("10" + Smile, field.Text);

        // One backspace takes both units of the pair.
        input.Backspace();
        game.Frame();
        Assert.Equal("10", field.Text);

        // The tap on another object takes the focus away, so neither the "5" nor the backspace
        // reaches the field.
        game.Host.Tap(game.Scene.Find("elsewhere")!);
        input.TypeText("5");
        input.Backspace();
        game.Frame();
        Assert.Equal("10", field.Text);
        Assert.Equal(["10" + Smile, "10"], edits);
    }

    [Fact]
    public void Edit_actions_run_when_the_player_changes_the_text_but_not_when_code_sets_it()
    {
        var (_, field, edits) = OneField();

        field.SetText("set by code");
        field.SetTextAsPlayer("typed");
        field.SetTextAsPlayer("typed"); // the engine's choice: no change, no edit
        field.SetTextAsPlayer("");

        Assert.Equal(["typed", ""], edits);
    }

    [Fact]
    public void A_masked_field_shows_one_dot_per_character_and_keeps_the_real_text()
    {
        var (_, field, _) = OneField();
        field.Masked = true;
        // Four characters in six units: "p", "a", the pair, and "e" with its combining mark. A
        // count of units would show six dots.
        field.SetTextAsPlayer("pa" + Smile + "e\u0301");

        Assert.Equal("••••", field.DisplayText);
        Assert.Equal("pa" + Smile + "e\u0301", field.Text);

        field.Masked = false;
        Assert.Equal(field.Text, field.DisplayText);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_no_typing()
    {
        var (game, field, edits) = OneField();
        field.Interactable = false;

        game.Host.Tap(field.GameObject);
        game.Runtime.Input.TypeText("7");
        game.Frame();

        Assert.Null(game.Runtime.Input.Focused);
        Assert.Equal("", field.Text);
        Assert.Empty(edits);
    }

    /// <summary>
    /// The click is a one-shot of half a second. The music loops and starts with the scene, so
    /// "play music" is already in the host's audio list when a test begins.
    /// </summary>
    private static (TestGame Game, Sound Click, Sound Music) TwoSounds()
    {
        Sound click = null!, music = null!;
        var game = new TestGame((_, s) =>
        {
            click = s.Add(new GameObject("click")).AddComponent<Sound>();
            click.Length = 0.5f;
            music = s.Add(new GameObject("music")).AddComponent<Sound>();
            music.Loop = true;
            music.PlayOnLoad = true;
        });
        return (game, click, music);
    }

    [Fact]
    public void Play_and_stop_reach_the_host_and_a_one_shot_ends_by_itself_after_its_length()
    {
        var (game, click, music) = TwoSounds();
        Assert.Equal(["play music"], game.Host.TakeAudio());
        game.Frame(); // 0.25 s

        // Two frames of 0.25 s follow: at 0.25 s the click still plays, and at exactly 0.5 s, its
        // length, it has ended.
        click.Play();
        game.Frame();
        Assert.True(click.IsPlaying);
        game.Frame(); // 0.5 s after the play
        Assert.False(click.IsPlaying);
        Assert.True(music.IsPlaying);

        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Equal(["play click", "stop music"], game.Host.TakeAudio()); // a one-shot's own end is not sent
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sound_still_playing_when_its_object_is_removed_is_stopped(bool bySceneLoad)
    {
        var (game, _, music) = TwoSounds();
        game.Runtime.RegisterScene("Login", _ => { });
        // Empties the list of the "play music" from loading, so the last check sees only what the
        // removal sends.
        game.Host.TakeAudio();

        if (bySceneLoad) game.Runtime.RequestSceneLoad("Login");
        else game.Runtime.Destroy(music.GameObject);
        game.Frame();

        Assert.Equal(["stop music"], game.Host.TakeAudio());
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// Each row spoils one value and leaves the other two usable. NaN needs its own row because
    /// every ordered comparison with it is false, so a test for "zero or less" alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f, 960f, 10f)]
    [InlineData(540f, -960f, 10f)]
    [InlineData(540f, 960f, float.NaN)]
    [InlineData(float.PositiveInfinity, 960f, 10f)]
    public void A_reference_screen_without_a_real_size_is_refused(float width, float height, float camera)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ReferenceScreen(width, height, camera));
    }
}
