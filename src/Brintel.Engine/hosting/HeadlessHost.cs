using Brintel.Engine.Storage;

namespace Brintel.Engine;

/// <summary>
/// The game with no window: a fixed frame time, sounds and opened web addresses recorded. Tests and the
/// scenario driver drive it by frames, presses and taps, exactly as the window does.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Recorder recorder = new();

    public HeadlessHost(IPreferenceStore? prefs = null)
    {
        Runtime = new GameRuntime(prefs ?? new MemoryPreferenceStore(),
            new HostParts { Audio = recorder, Browser = recorder, Screen = recorder });
    }

    public GameRuntime Runtime { get; }

    /// <summary>Starts the game in this host (see <see cref="GameRuntime.Start"/>); the host, for chaining.</summary>
    public HeadlessHost Start(GameDescription game, string? dataDirectory = null, string? scene = null)
    {
        Runtime.Start(game, dataDirectory, scene);
        return this;
    }
    public IPreferenceStore Prefs => Runtime.Prefs;

    /// <summary>Seconds of game time each frame of this host advances; a change holds from the next frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>"play NAME" and "stop NAME", in order.</summary>
    public IReadOnlyList<string> AudioEvents => recorder.Audio.All;
    public IReadOnlyList<string> OpenedUrls => recorder.Urls.All;
    public bool ScreenKeptAwake => recorder.Awake;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count && !Runtime.HasQuit; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(double seconds)
    {
        double until = Runtime.Clock.Time + seconds - Timers.Tolerance;
        while (Runtime.Clock.Time < until && !Runtime.HasQuit) Runtime.Frame(FrameTime);
    }

    /// <summary>The pointer goes down on the object (one frame), then comes up over it (one frame).</summary>
    public void Tap(GameObject target)
    {
        Press(target);
        Release();
    }

    public void Press(GameObject target)
    {
        Runtime.Input.PointerDown(target);
        Frame();
    }

    /// <summary>The pointer comes up over the pressed object, or away from it.</summary>
    public void Release(bool outside = false)
    {
        Runtime.Input.PointerUp(outside ? null : Runtime.Input.Pressed);
        Frame();
    }

    public void Back()
    {
        Runtime.Input.BackKey();
        Frame();
    }

    /// <summary>Runs frames until no background work is in flight and what waits for it has run.</summary>
    public bool Settle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Runtime.Background.Busy || Runtime.Routines.AnyWaitingForTask)
        {
            if (Runtime.HasQuit) return true;
            if (DateTime.UtcNow > deadline) return false;
            Frame();
            if (Runtime.Background.Busy || Runtime.Routines.AnyWaitingForTask) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Events recorded since the previous call.</summary>
    public IReadOnlyList<string> TakeAudio() => recorder.Audio.TakeNew();
    public IReadOnlyList<string> TakeUrls() => recorder.Urls.TakeNew();

    private sealed class Recorder : IAudioOutput, IWebBrowser, IScreenControl
    {
        public readonly LineFeed Audio = new();
        public readonly LineFeed Urls = new();
        public bool Awake;

        public void Play(Sound sound) => Audio.Add("play " + sound.Name);
        public void Stop(Sound sound) => Audio.Add("stop " + sound.Name);
        public void Open(string url) => Urls.Add(url);
        public void KeepAwake() => Awake = true;
    }
}
