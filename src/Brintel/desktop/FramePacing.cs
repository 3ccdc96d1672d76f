using Brintel.Engine;

namespace Brintel.Desktop;

/// <summary>
/// How the window's frame loop keeps time; nothing waits for the display, the loop rests by itself. With the
/// focus, it draws at the display's refresh rate, at a cap of its own, or as fast as it can. Without the
/// focus it draws at most <see cref="UnfocusedRate"/> frames a second, and input still runs a frame at once.
/// Minimised, unmapped or covered, it draws nothing and runs a frame only when the game's own timers or
/// routines are due (or input arrives). Each frame covers the time since the last, so the game's time and
/// rules run on.
/// </summary>
public readonly record struct FramePacing(double Budget)
{
    /// <summary>The longest a hidden window sleeps between frames: background work (a sign-in) still completes promptly.</summary>
    public const double MaxHiddenWait = 0.5;

    /// <summary>
    /// Frames a second drawn at most while the window has no focus: a fifth of a 60 Hz display's. Frames this far
    /// apart each cost the program and the X server more than one at the full rate (at 15 a second, 0.27 to
    /// 0.30 of the focused window's CPU, not a quarter); at 12 an unfocused window stays within a quarter.
    /// </summary>
    public const double UnfocusedRate = 12;

    /// <param name="fps">Frames a second at most: null for the display's refresh, 0 for no cap.</param>
    /// <param name="refreshRate">The display's refresh rate, in frames a second.</param>
    public static FramePacing For(int? fps, double refreshRate) => fps switch
    {
        null => new FramePacing(1.0 / refreshRate),
        0 => new FramePacing(0),
        int n => new FramePacing(1.0 / n),
    };

    /// <summary>The shortest time between two frames drawn without the focus: a cap below the unfocused rate still holds.</summary>
    public double UnfocusedBudget => Math.Max(Budget, 1.0 / UnfocusedRate);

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
