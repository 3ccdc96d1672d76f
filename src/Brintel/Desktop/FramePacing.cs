using Brintel.Engine;

namespace Brintel.Desktop;

/// <summary>
/// How the window's frame loop keeps time. Shown, it draws at the display's refresh (vsync, and about 60 frames
/// a second where the display has none), at a cap of its own, or as fast as it can. Minimised, unmapped or
/// covered, it draws nothing and runs a frame only when the game's own timers or routines are due (or input
/// arrives), each frame covering the time since the last, so the game's time and rules run on.
/// </summary>
public readonly record struct FramePacing(bool VSync, double Budget)
{
    /// <summary>The longest a hidden window sleeps between frames: background work (a sign-in) still completes promptly.</summary>
    public const double MaxHiddenWait = 0.5;

    /// <param name="fps">Frames a second at most: null for the display's refresh, 0 for no cap.</param>
    public static FramePacing For(int? fps) => fps switch
    {
        null => new FramePacing(true, 1.0 / 60.0),
        0 => new FramePacing(false, 0),
        int n => new FramePacing(false, 1.0 / n),
    };

    /// <summary>How long to rest after a frame that took <paramref name="spent"/> seconds.</summary>
    public double Rest(double spent) => Budget - spent > 0.0005 ? Budget - spent : 0;

    /// <summary>How long a hidden window waits for input before the game's next timer or routine is due.</summary>
    public static double HiddenWait(GameRuntime runtime)
    {
        double? timer = runtime.Timers.NextDue, routine = runtime.Routines.NextResume;
        double? due = timer == null ? routine : routine == null ? timer : Math.Min(timer.Value, routine.Value);
        double wait = due is { } d ? d - runtime.Clock.Time : MaxHiddenWait;
        return Math.Clamp(wait, 0, MaxHiddenWait);
    }
}
