namespace Brintel.Engine;

/// <summary>
/// A behaviour that reacts to the pointer but is a control only while its tap has something to do (a slot
/// that opens the shop only while it is empty). It hears every press, tap and release either way; while
/// <see cref="Acts"/> is false the keyboard passes it by and hosts show nothing there to click.
/// </summary>
public interface IControlWhile
{
    bool Acts { get; }
}
