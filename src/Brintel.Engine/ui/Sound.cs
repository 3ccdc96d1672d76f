namespace Brintel.Engine;

/// <summary>An audio source that plays and stops; the host makes it heard.</summary>
public sealed class Sound : Component
{
    private double startedAt;

    /// <summary>The clip's name; the host synthesises clips by name.</summary>
    public string Clip { get; set; } = "";

    /// <summary>Length of one play in seconds; a looping sound plays until stopped.</summary>
    public float Length { get; set; } = 0.2f;
    public bool Loop { get; set; }

    /// <summary>Starts playing when the scene is brought up.</summary>
    public bool PlayOnLoad { get; set; }
    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        var runtime = Runtime;
        IsPlaying = true;
        startedAt = runtime?.Clock.Time ?? 0;
        runtime?.Audio.Play(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Runtime?.Audio.Stop(this);
    }

    internal void Tick(double now)
    {
        if (IsPlaying && !Loop && now - startedAt >= Length) IsPlaying = false;
    }
}
