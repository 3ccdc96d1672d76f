namespace Brintel.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// How a label's text is meant: plain, an error the player must notice, or outlined, for text that passes
/// over bright and busy art (the host draws each so).
/// </summary>
public enum LabelStyle { Plain, Error, Outlined }

/// <summary>A text the host draws in the object's rectangle: one line, or lines that fit its width when it wraps.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";

    /// <summary>Font size in the units of the object's space.</summary>
    public float FontSize { get; set; } = 24;
    public uint Color { get; set; } = 0xFFFFFFFF;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Breaks the text into lines that fit the object's width.</summary>
    public bool Wrap { get; set; }

    public LabelStyle Style { get; set; }

    /// <summary>How strongly the style stands out right now, 0 to 1 (an error that has just appeared is 1).</summary>
    public float Emphasis { get; set; }
}
