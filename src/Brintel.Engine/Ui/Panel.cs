namespace Brintel.Engine;

/// <summary>A UI canvas shown or hidden as a whole, with an optional rounded background.</summary>
public sealed class Panel : Component
{
    public uint Color { get; set; }
    public float CornerRadius { get; set; }
    public uint BorderColor { get; set; }
    public float BorderWidth { get; set; }
}
