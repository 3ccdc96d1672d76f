namespace Brintel.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A text element.</summary>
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
}
