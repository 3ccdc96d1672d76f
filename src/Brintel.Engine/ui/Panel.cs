namespace Brintel.Engine;

/// <summary>A UI canvas shown or hidden as a whole, with an optional rounded background.</summary>
public sealed class Panel : Component
{
    public uint Color { get; set; }
    public float CornerRadius { get; set; }
    public uint BorderColor { get; set; }
    public float BorderWidth { get; set; }

    /// <summary>
    /// The control the keyboard starts on when it comes into this panel (an object inside it), and the one
    /// Enter acts on while nothing in the panel has the focus. A dialog whose action cannot be undone names
    /// the choice that closes it without acting, so that a quick Enter does no harm. None: the keyboard
    /// starts at the first control in reading order, and Enter does nothing until a control is focused.
    /// </summary>
    public GameObject? DefaultControl { get; set; }
}
