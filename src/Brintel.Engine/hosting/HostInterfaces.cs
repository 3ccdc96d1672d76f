namespace Brintel.Engine;

/// <summary>Where sounds go: a real audio device, or a recorder in the headless host.</summary>
public interface IAudioOutput
{
    void Play(Sound sound);
    void Stop(Sound sound);
}

/// <summary>Where the web addresses the game opens go: the user's browser, or a list in the headless host.</summary>
public interface IWebBrowser
{
    void Open(string url);
}

/// <summary>Keeps the screen from sleeping while the game runs (on the desktop: the screen saver off).</summary>
public interface IScreenControl
{
    void KeepAwake();
}

/// <summary>The platform parts a host fills in; the headless host records what they were asked.</summary>
public sealed class HostParts
{
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public IWebBrowser Browser { get; init; } = new NoBrowser();
    public IScreenControl Screen { get; init; } = new NoScreen();

    private sealed class SilentAudio : IAudioOutput
    {
        public void Play(Sound sound) { }
        public void Stop(Sound sound) { }
    }

    private sealed class NoBrowser : IWebBrowser
    {
        public void Open(string url) { }
    }

    private sealed class NoScreen : IScreenControl
    {
        public void KeepAwake() { }
    }
}
