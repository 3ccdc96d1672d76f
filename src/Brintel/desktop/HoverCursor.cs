using System.Numerics;
using Brintel.Drawing;
using Brintel.Engine;
using SDL;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// The control under the mouse: found by the same hit test as a press, handed to the engine as the hovered
/// control (drawn as a light highlight), and shown with the system's hand cursor (a text cursor over an
/// input field). Over the host's note over the scene, the hand and no control. The hit test runs only after
/// the pointer moved or clicked, a key went down, the window changed size or the note came or went, never on
/// every frame.
/// </summary>
internal sealed unsafe class HoverCursor
{
    private Vector2? at;
    private bool stale;
    private SDL_SystemCursor shown = SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT;
    private readonly Dictionary<SDL_SystemCursor, IntPtr> cursors = new();

    public void MovedTo(Vector2 pixels)
    {
        at = pixels;
        stale = true;
    }

    /// <summary>The screen under a resting pointer may have changed (a key opened a panel, the window resized).</summary>
    public void Invalidate() => stale = true;

    public void Left()
    {
        at = null;
        stale = true;
    }

    /// <param name="note">The host's note, which lies over the scene and is clicked as a whole.</param>
    public void Update(GameRuntime runtime, ScreenLayout layout, LinkNote? note)
    {
        if (!stale) return;
        stale = false;
        bool onNote = at is { } n && note != null && note.Covers(n);
        var over = at is { } p && !onNote ? layout.HitTest(runtime.ActiveScene, p) : null;
        var control = over != null && KeyboardFocus.TakesKeys(over) ? over : null;
        runtime.Input.PointerOver(control);
        Show(onNote ? SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER
            : control == null ? SDL_SystemCursor.SDL_SYSTEM_CURSOR_DEFAULT
            : control.GetComponent<InputField>() != null ? SDL_SystemCursor.SDL_SYSTEM_CURSOR_TEXT
            : SDL_SystemCursor.SDL_SYSTEM_CURSOR_POINTER);
    }

    private void Show(SDL_SystemCursor kind)
    {
        if (kind == shown) return;
        shown = kind;
        if (!cursors.TryGetValue(kind, out var cursor))
            cursors[kind] = cursor = (IntPtr)SDL_CreateSystemCursor(kind);
        // Without a cursor of that kind the one shown stays: a missing cursor is no reason to fail.
        if (cursor != IntPtr.Zero) SDL_SetCursor((SDL_Cursor*)cursor);
    }
}
