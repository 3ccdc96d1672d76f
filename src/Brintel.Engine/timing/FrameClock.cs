namespace Brintel.Engine;

/// <summary>Game time: advanced once per frame by the frame time.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds of game time since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the previous frame tick.</summary>
    public float DeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
    }
}
