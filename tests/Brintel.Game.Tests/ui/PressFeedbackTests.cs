/*
 * Checks how far a control's scale drops while it is held and where it ends once let go. Started
 * gives a running game, and Loose adds an object with a single behaviour, so that a name or rest
 * scale can be tried apart from the scene's own controls. HoldAndLetGo presses, reads the scale,
 * releases and reads it again; the object it watches may differ from the one pressed. The expected
 * values tell relative feedback, which subtracts and adds back a delta, from feedback that sets
 * fixed scales.
 */
using System.Numerics;
using Brintel.Engine;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.Ui;

[Collection(ProcessState.Name)]
public class PressFeedbackTests
{
    private static GameHost Started()
    {
        var game = new GameHost();
        game.Frame();
        return game;
    }

    /// <summary>An object of its own carrying one behaviour, to try names the scene does not use.</summary>
    private static GameObject Loose<T>(GameHost game, string name, Vector3 rest) where T : Behaviour, new()
    {
        var obj = new GameObject(name) { LocalScale = rest, ReceivesPointer = true };
        game.Scene.Add(obj);
        obj.AddComponent<T>();
        return obj;
    }

    /// <summary>
    /// Watched differs from pressed where a control shrinks its picture instead of itself.
    /// Releasing outside the control keeps the effect of a completed click out of the second
    /// reading.
    /// </summary>
    private static (Vector3 held, Vector3 after) HoldAndLetGo(GameHost game, GameObject pressed, GameObject watched)
    {
        game.Host.Press(pressed);
        var held = watched.LocalScale;
        game.Host.Release(outside: true);
        return (held, watched.LocalScale);
    }

    /// <summary>
    /// The delta is taken from X and Y only; Z keeps its rest value.
    /// </summary>
    [Theory]
    [InlineData("Shop2", 0.5f)]
    [InlineData("Settings", 0.5f)]
    [InlineData("Exchange2", 0.1f)]
    public void Menu_controls_shrink_while_held(string name, float delta)
    {
        var game = Started();
        var control = game.Object(name);
        var rest = control.LocalScale;

        var (held, after) = HoldAndLetGo(game, control, control);
        Assert.Equal(new Vector3(rest.X - delta, rest.Y - delta, rest.Z), held);
        Assert.Equal(rest, after);
    }

    [Fact]
    public void Holding_the_coin_shrinks_its_picture_not_its_touch_area()
    {
        var game = Started();
        var coin = game.Object("coin");
        var picture = game.Object("bitcoin");

        game.Host.Press(coin);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1f), picture.LocalScale);
        Assert.Equal(Vector3.One, coin.LocalScale);
        // This release is on the coin, so a full click also brings the picture back to 1.
        game.Host.Release();
        Assert.Equal(Vector3.One, picture.LocalScale);
    }

    /// <summary>
    /// A rest scale of 2 goes to 1.5 and back to 2. A release that simply set 1 would pass at the
    /// normal scale and fail here.
    /// </summary>
    [Fact]
    public void A_held_settings_button_with_a_large_rest_scale_comes_back_to_it()
    {
        var game = Started();
        var settings = game.Object("Settings");
        settings.LocalScale = new Vector3(2, 2, 1);

        var (held, after) = HoldAndLetGo(game, settings, settings);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), held);
        Assert.Equal(new Vector3(2, 2, 1), after);
    }

    /// <summary>
    /// A delta of 0 means the name is not recognised. A different case or a trailing space is
    /// enough for that, so renaming a prefab or control silently removes its feedback.
    /// </summary>
    [Theory]
    [InlineData("Select2card", 0.1f)]
    [InlineData("double_card(Clone)", 0.1f)]
    [InlineData("double_card 1060(Clone)", 0.05f)]
    [InlineData("asic(Clone)", 0.4f)]
    [InlineData("gtx1080(Clone)", 0f)]
    [InlineData("select2card", 0f)]
    [InlineData("Select2card ", 0f)]
    public void Card_shop_feedback_goes_by_exact_name(string name, float delta)
    {
        var game = Started();
        var obj = Loose<Cards>(game, name, Vector3.One);

        var (held, after) = HoldAndLetGo(game, obj, obj);
        Assert.Equal(new Vector3(1 - delta, 1 - delta, 1), held);
        Assert.Equal(Vector3.One, after);
    }

    /// <summary>
    /// Unlike the menu controls, Z shrinks here too.
    /// </summary>
    [Fact]
    public void Sell_controls_shrink_on_all_three_axes_whatever_their_name()
    {
        var game = Started();
        var obj = Loose<SaleCard>(game, "anything", Vector3.One);

        var (held, after) = HoldAndLetGo(game, obj, obj);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), held);
        Assert.Equal(Vector3.One, after);
    }

    /// <summary>
    /// The picture starts at 1.2 to show that the values are set, not subtracted: a delta of 0.1
    /// would give 1.1 and then 1.2, not 0.9 and 1.
    /// </summary>
    [Fact]
    public void Shop_pictures_are_held_at_nine_tenths_and_let_go_at_one()
    {
        var game = Started();
        // The shop and its wallpaper section are opened first, so that Select3 is on show when it
        // is pressed.
        game.Tap("Shop2");
        game.Tap("sel_wall");
        var picture = game.Object("sel3");
        picture.LocalScale = new Vector3(1.2f, 1.2f, 1);

        var (held, after) = HoldAndLetGo(game, game.Object("Select3"), picture);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), held);
        Assert.Equal(Vector3.One, after);
    }

    [Fact]
    public void Shop2_gives_its_close_control_no_feedback_of_its_own()
    {
        var game = Started();
        var obj = Loose<Shop2>(game, "Close", Vector3.One);

        var (held, _) = HoldAndLetGo(game, obj, obj);
        Assert.Equal(Vector3.One, held);
    }

    /// <summary>
    /// From 0.05 the press goes to -0.05, with no clamp at zero. The release adds the delta back.
    /// </summary>
    [Fact]
    public void A_settings_control_smaller_than_the_delta_goes_below_zero_while_held()
    {
        var game = Started();
        var obj = Loose<global::Settings>(game, "Music", new Vector3(0.05f, 1, 1));

        var (held, after) = HoldAndLetGo(game, obj, obj);
        Assert.Equal(0.05f - 0.1f, held.X);
        // Written as the same float sum the control goes through, since rounding need not give
        // back exactly 0.05.
        Assert.Equal(0.05f - 0.1f + 0.1f, after.X);
    }

    /// <summary>
    /// Press, click action and release each may touch the scale, so the whole tap is judged by its
    /// sum: Music must end at its rest scale.
    /// </summary>
    [Fact]
    public void A_tap_that_changes_a_scale_runs_between_the_press_and_the_release()
    {
        var game = Started();
        game.Tap("Settings");
        var music = game.Scene.AllObjects().Single(o => o.Name == "Music");
        var rest = music.LocalScale;
        game.Tap("Music");
        Assert.Equal(rest, music.LocalScale);
    }

    [Fact]
    public void The_exchange_holds_the_picture_of_enter()
    {
        var game = Started();
        game.Tap("Exchange2");
        var enter = game.Object("enter");
        // The picture is a separate object reached through the component's enter field, so the
        // press goes to one object and the scale is read from the other.
        var picture = enter.GetComponent<Enemy.Exchange>()!.enter!.GameObject;

        var (held, after) = HoldAndLetGo(game, enter, picture);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), held);
        Assert.Equal(Vector3.One, after);
    }
}
