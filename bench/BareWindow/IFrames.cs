namespace Brintel.Bench.Bare;

/// <summary>How the bare window puts its frames on screen.</summary>
internal interface IFrames : IDisposable
{
    /// <summary>What presents the frames, as the first frame's line names it.</summary>
    string Name { get; }

    /// <summary>Presents frame number <paramref name="frame"/>.</summary>
    void Next(long frame);

    /// <summary>Presents the whole window, as once it is shown.</summary>
    void Whole();

    /// <summary>The window's size in pixels changed.</summary>
    void Resized();
}
