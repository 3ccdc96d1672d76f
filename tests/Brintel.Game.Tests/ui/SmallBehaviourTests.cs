/*
 * Small scene behaviours run through a GameHost, which ticks the game by hand with a frame time
 * the test picks. The tests set that time, find objects by name and advance ticks, then read
 * rotation or active state directly. Expected values depend on the exact number of ticks, so
 * adding or moving a Frame call changes what is checked.
 */
using System.Numerics;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Ui;

[Collection(ProcessState.Name)]
public class SmallBehaviourTests
{
    [Fact]
    public void Rotate_turns_100_degrees_a_tick_whatever_the_frame_time()
    {
        var game = new GameHost();
        game.Host.FrameTime = 1f / 30f;
        var spinner = game.Object("spinner");
        game.Frame(18);

        // 18 ticks of 100 degrees are five whole turns: it faces as before, up to float rounding.
        var q = spinner.LocalRotation;
        // A quaternion and its negative describe the same rotation, so the dot product may be 1 or
        // -1; the inner Abs accepts both.
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) - 1) < 1e-4f, q.ToString());

        game.Frame();
        var x = Vector3.Transform(Vector3.UnitX, spinner.LocalRotation);
        Assert.Equal(MathF.Cos(100 * MathF.PI / 180), x.X, 3);
        Assert.Equal(MathF.Sin(100 * MathF.PI / 180), x.Y, 3);
    }

    /// <summary>
    /// With 3 seconds and half-second ticks, tick 6 reaches exactly 0 and the cover stays; tick 7
    /// goes to -0.5 and lifts it.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 7)]
    [InlineData(-1f, 0.5f, 1)]
    [InlineData(1f, 0.25f, 5)]
    public void The_loading_cover_lifts_on_the_first_tick_below_zero(float timeLeft, float frameTime, int liftsAt)
    {
        var game = new GameHost();
        game.Host.FrameTime = frameTime;
        game.Behaviour<SC_CanvasLoading>().timeLeft = timeLeft;
        var cover = game.Object("Loading");

        game.Frame(liftsAt - 1);
        Assert.True(cover.ActiveSelf);
        game.Frame();
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void The_default_cover_waits_a_little_over_three_seconds()
    {
        var game = new GameHost();
        game.Host.Advance(3.0);
        Assert.True(game.Object("Loading").ActiveSelf);
        game.Frame();
        Assert.False(game.Object("Loading").ActiveSelf);
    }

    [Fact]
    public void A_wallpaper_picture_shows_its_preview_only_while_held()
    {
        var game = new GameHost();
        game.Frame();
        game.Tap("Shop2");
        game.Tap("sel_wall");

        game.Host.Press(game.Object("waterIm"));
        Assert.Equal([false, false, true, false], Enumerable.Range(1, 4).Select(k => game.Object("ph" + k).ActiveSelf).ToArray());
        game.Host.Release(outside: true);
        Assert.False(game.Object("ph3").ActiveSelf);
    }
}
