using System.Numerics;
using Brintel.Drawing;
using Brintel.Engine;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// Turns the window's SDL events into the engine's input, one engine event per SDL event and in order, so
/// that every click counts, even several whole clicks within one frame. The pointer is hit-tested against
/// the scene as drawn: a press goes to the topmost object under it; the release counts as over the pressed
/// object while the pointer lies in the area that object covered when it went down (a control that shrinks
/// while held keeps the target the player aimed at), and otherwise names the object under the pointer. Keys map to the engine's keyboard focus and field editing; the control under
/// the pointer is the hovered one, shown with the hand cursor.
/// </summary>
public sealed unsafe class EventPump
{
    private readonly GameRuntime runtime;
    private readonly SDL_Window* window;
    private bool pressed;
    private GameObject? pressedObject;
    private ObjectPlacement pressedArea;
    private bool textInput;
    private readonly HoverCursor hover = new();
    private SKRect noteArea;

    public EventPump(GameRuntime runtime, SDL_Window* window)
    {
        this.runtime = runtime;
        this.window = window;
        runtime.Input.Copied += text => SDL_SetClipboardText(text);
    }

    /// <summary>The host's note over the game, which takes the presses on it before the scene does.</summary>
    public LinkNote? Note { get; init; }

    /// <summary>Raised by F11 or Alt+Enter: the window switches between fullscreen and windowed.</summary>
    public event Action? FullscreenToggled;

    /// <summary>Set when the window moved or changed size since the flag was last cleared.</summary>
    public bool PlacementChanged { get; set; }

    /// <summary>Set once the window was closed (or Ctrl+Q pressed) or the system asked the program to end.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Set when the window's size in pixels changed since the flag was last cleared.</summary>
    public bool Resized { get; set; }

    /// <summary>Set when the screen lost what the window showed (uncovered, mapped) since the flag was last cleared.</summary>
    public bool Exposed { get; set; }

    /// <summary>Wakes a frame loop that waits for events; safe from any thread.</summary>
    public static void Wake()
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_USER;
        SDL_PushEvent(&e);
    }

    /// <summary>Handles every event waiting in the queue.</summary>
    public void Poll(ScreenLayout layout)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) Handle(e, layout);
    }

    private void Handle(in SDL_Event e, ScreenLayout layout)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                CloseRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                Resized = true;
                PlacementChanged = true;
                hover.Invalidate();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED:
                PlacementChanged = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                Exposed = true;
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                hover.MovedTo(ToPixels(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                hover.Left();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == (byte)SDL_BUTTON_LEFT:
                hover.MovedTo(ToPixels(e.button.x, e.button.y));
                PointerDown(ToPixels(e.button.x, e.button.y), layout);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == (byte)SDL_BUTTON_LEFT:
                hover.MovedTo(ToPixels(e.button.x, e.button.y));
                PointerUp(ToPixels(e.button.x, e.button.y), layout);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                KeyDown(e.key);
                hover.Invalidate();
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                // An activation ends on its key's release whatever the modifiers are by then.
                if (Activation(e.key.key) is { } key) runtime.Input.ActivationUp(key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (e.text.GetText() is { Length: > 0 } typed) runtime.Input.TypeText(typed);
                break;
        }
    }

    internal void PointerDown(Vector2 at, ScreenLayout layout)
    {
        if (Note?.TakeClick(at) == true) return;
        if (layout.HitTest(runtime.ActiveScene, at) is not { } hit) return;
        pressed = true;
        pressedObject = hit;
        pressedArea = layout.Place(hit);
        runtime.Input.PointerAt(layout.WindowToReference(at));
        runtime.Input.PointerDown(hit);
    }

    internal void PointerUp(Vector2 at, ScreenLayout layout)
    {
        if (!pressed) return;
        pressed = false;
        var over = pressedArea.Contains(at) ? pressedObject : layout.HitTest(runtime.ActiveScene, at);
        pressedObject = null;
        runtime.Input.PointerUp(over);
    }

    private void KeyDown(in SDL_KeyboardEvent key)
    {
        var mod = key.mod;
        bool ctrl = (mod & SDL_Keymod.SDL_KMOD_CTRL) != 0, shift = (mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
        bool alt = (mod & SDL_Keymod.SDL_KMOD_ALT) != 0;
        var input = runtime.Input;
        var k = key.key;
        if (k == SDL_Keycode.SDLK_ESCAPE || k == SDL_Keycode.SDLK_AC_BACK)
        {
            if (!key.repeat) input.BackKey();
        }
        else if (k == SDL_Keycode.SDLK_F11 || (alt && Activation(k) == ActivationKey.Enter))
        {
            if (!key.repeat) FullscreenToggled?.Invoke();
        }
        else if (ctrl && k == SDL_Keycode.SDLK_Q)
        {
            CloseRequested = true;
        }
        else if (k == SDL_Keycode.SDLK_TAB)
        {
            input.FocusNext(backwards: shift);
        }
        else if (Activation(k) is { } activation)
        {
            // One physical press is one tap: the key's repeats press nothing.
            if (!key.repeat) input.ActivationDown(activation);
        }
        else if (k == SDL_Keycode.SDLK_BACKSPACE)
        {
            input.Backspace();
        }
        else if ((k == SDL_Keycode.SDLK_V && ctrl) || (k == SDL_Keycode.SDLK_INSERT && shift))
        {
            if (SDL_HasClipboardText() && SDL_GetClipboardText() is { Length: > 0 } pasted) input.TypeText(pasted);
        }
        else if (FieldKeyOf(k, ctrl, shift) is { } edit)
        {
            input.EditField(edit, extend: shift);
        }
    }

    private static ActivationKey? Activation(SDL_Keycode k) => k switch
    {
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => ActivationKey.Enter,
        SDL_Keycode.SDLK_SPACE => ActivationKey.Space,
        _ => null,
    };

    private static FieldKey? FieldKeyOf(SDL_Keycode k, bool ctrl, bool shift) => k switch
    {
        SDL_Keycode.SDLK_A when ctrl => FieldKey.SelectAll,
        SDL_Keycode.SDLK_C or SDL_Keycode.SDLK_INSERT when ctrl => FieldKey.Copy,
        SDL_Keycode.SDLK_X when ctrl => FieldKey.Cut,
        SDL_Keycode.SDLK_DELETE when shift => FieldKey.Cut,
        SDL_Keycode.SDLK_DELETE => FieldKey.Delete,
        SDL_Keycode.SDLK_LEFT => FieldKey.Left,
        SDL_Keycode.SDLK_RIGHT => FieldKey.Right,
        SDL_Keycode.SDLK_HOME => FieldKey.Home,
        SDL_Keycode.SDLK_END => FieldKey.End,
        _ => null,
    };

    /// <summary>
    /// Finds the control under the pointer again where the pointer moved or a frame may have changed the
    /// screen under it (a click opens panels), and shows the cursor that goes with it.
    /// </summary>
    public void UpdateHover(ScreenLayout layout)
    {
        // The note drawn or gone changes what lies under a pointer at rest.
        if (Note != null && Note.Area != noteArea)
        {
            noteArea = Note.Area;
            hover.Invalidate();
        }
        hover.Update(runtime, layout, Note);
    }

    /// <summary>Text input is on while an input field that takes typing has the focus, and off otherwise.</summary>
    public void UpdateTextInput()
    {
        bool want = runtime.Input.Focused is { Interactable: true } f && f.GameObject.ActiveInHierarchy && !f.GameObject.IsDestroyed;
        if (want == textInput) return;
        textInput = want;
        if (want) SDL_StartTextInput(window);
        else SDL_StopTextInput(window);
    }

    // Mouse positions come in window coordinates; drawing and hit tests are in pixels.
    private Vector2 ToPixels(float x, float y)
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(window, &w, &h);
        SDL_GetWindowSizeInPixels(window, &pw, &ph);
        float sx = w > 0 ? pw / (float)w : 1f, sy = h > 0 ? ph / (float)h : 1f;
        return new Vector2(x * sx, y * sy);
    }
}
