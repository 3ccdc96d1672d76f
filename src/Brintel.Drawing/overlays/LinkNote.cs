using System.Numerics;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// The note the host draws over the bottom of the screen when no browser could open a link: it says so and
/// shows the whole address, which the host has put on the clipboard. A click on the note closes it, and it
/// goes by itself after <see cref="Lifetime"/> seconds. Its texts are laid out once per address and scale, so
/// a frame with the note draws without allocating.
/// </summary>
public sealed class LinkNote : IDisposable
{
    public const string Heading = "No web browser could be opened";
    public const string Lead = "The address is on your clipboard:";
    public const string Hint = "Click this note to close it";

    /// <summary>Logged when the note is shown, before the address.</summary>
    public const string ShownLine = "No browser opened the link; its address is on the clipboard and on screen:";

    /// <summary>Seconds the note stays when nobody closes it.</summary>
    public const double Lifetime = 20;

    // Sizes on the reference screen.
    private const float Margin = 18f, Padding = 16f, Gap = 8f, Corner = 16f, Border = 2f;
    private const float HeadingSize = 19f, TextSize = 15f, AddressSize = 16f, HintSize = 12f;

    private static readonly SKColor Background = new(0xFF101826);
    private static readonly SKColor Edge = new(0xFF5AA9FF);
    private static readonly SKColor HeadingInk = SKColors.White;
    private static readonly SKColor TextInk = new(0xFFD0D7E2);
    private static readonly SKColor AddressInk = new(0xFF8FD0FF);
    private static readonly SKColor HintInk = new(0xFF9AA7BA);

    // Who owns each laid-out text in the renderer's cache.
    private readonly object headingKey = new(), leadKey = new(), addressKey = new(), hintKey = new();
    private readonly SKPaint fill = new() { IsAntialias = true };
    private readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private readonly SKPaint ink = new() { IsAntialias = true };
    private double until;
    private SKRect drawnAt;

    /// <summary>The address shown, or null while there is no note.</summary>
    public string? Address { get; private set; }

    /// <summary>Changes whenever the note comes or goes, so that a frame with it or without it is drawn anew.</summary>
    public int Version { get; private set; }

    /// <summary>Shows the note for <paramref name="address"/> from <paramref name="now"/> (seconds on the host's clock).</summary>
    public void Show(string address, double now)
    {
        Address = address;
        until = now + Lifetime;
        drawnAt = SKRect.Empty;
        Version++;
    }

    /// <summary>Lets the note go once its time is up.</summary>
    public void Update(double now)
    {
        if (Address != null && now >= until) Close();
    }

    /// <summary>A press at <paramref name="at"/> (window pixels) on the note closes it; true when it did, and the game never sees the press.</summary>
    public bool TakeClick(Vector2 at)
    {
        if (!Covers(at)) return false;
        Close();
        return true;
    }

    /// <summary>Where the note was last drawn, in window pixels; empty while there is none.</summary>
    public SKRect Area => drawnAt;

    /// <summary>Whether the note, as last drawn, lies under <paramref name="at"/> (window pixels).</summary>
    public bool Covers(Vector2 at) => Address != null && drawnAt.Contains(at.X, at.Y);

    private void Close()
    {
        Address = null;
        drawnAt = SKRect.Empty;
        Version++;
    }

    public void Draw(SKCanvas canvas, ScreenLayout layout, TextBlocks texts)
    {
        if (Address is not { } address) return;
        float s = layout.Scale;
        float width = layout.ScreenWidth - 2 * Margin * s, room = width - 2 * Padding * s;
        var heading = texts.Get(headingKey, Heading, true, HeadingSize * s, room);
        var lead = texts.Get(leadKey, Lead, false, TextSize * s, room);
        var shown = texts.Get(addressKey, address, true, AddressSize * s, room);
        var hint = texts.Get(hintKey, Hint, false, HintSize * s, room);
        float height = 2 * Padding * s + 3 * Gap * s + Height(heading) + Height(lead) + Height(shown) + Height(hint);

        float left = layout.ScreenLeft + Margin * s;
        float top = MathF.Max(layout.ScreenTop, layout.ScreenTop + layout.ScreenHeight - Margin * s - height);
        drawnAt = SKRect.Create(left, top, width, height);
        fill.Color = Background;
        canvas.DrawRoundRect(drawnAt, Corner * s, Corner * s, fill);
        stroke.Color = Edge;
        stroke.StrokeWidth = Border * s;
        var edge = SKRect.Inflate(drawnAt, -stroke.StrokeWidth / 2, -stroke.StrokeWidth / 2);
        canvas.DrawRoundRect(edge, Corner * s, Corner * s, stroke);

        float centre = drawnAt.MidX, y = top + Padding * s;
        y = DrawCentred(canvas, heading, HeadingInk, centre, y) + Gap * s;
        y = DrawCentred(canvas, lead, TextInk, centre, y) + Gap * s;
        y = DrawCentred(canvas, shown, AddressInk, centre, y) + Gap * s;
        DrawCentred(canvas, hint, HintInk, centre, y);
    }

    private static float Height(TextBlock block) =>
        (block.Lines.Length - 1) * block.Spacing + (block.Metrics.Descent - block.Metrics.Ascent);

    // Each line centred on x from the top at y; where the block ends.
    private float DrawCentred(SKCanvas canvas, TextBlock block, SKColor color, float x, float y)
    {
        ink.Color = color;
        float baseline = y - block.Metrics.Ascent;
        foreach (var line in block.Lines)
        {
            foreach (var run in line.Runs) canvas.DrawText(run, x - line.Width / 2, baseline, ink);
            baseline += block.Spacing;
        }
        return y + Height(block);
    }

    public void Dispose()
    {
        fill.Dispose();
        stroke.Dispose();
        ink.Dispose();
    }
}
