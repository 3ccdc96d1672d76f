using System.Numerics;
using Brintel.Engine;
using SDL;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// Turns the window's SDL events into the engine's input, one engine event per SDL event and in order, so
/// that every click counts, even several whole clicks within one frame. The pointer is hit-tested against
/// the scene as drawn: a press goes to the topmost object under it, the release names the object under the
/// pointer when it comes up.
/// </summary>
public sealed unsafe class EventPump
{
    private readonly GameRuntime runtime;
    private readonly SDL_Window* window;
    private bool pressed;
    private bool textInput;

    public EventPump(GameRuntime runtime, SDL_Window* window)
    {
        this.runtime = runtime;
        this.window = window;
    }

    /// <summary>Set once the window was closed or the system asked the program to end.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Set when the window's size in pixels changed since the flag was last cleared.</summary>
    public bool Resized { get; set; }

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
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == (byte)SDL_BUTTON_LEFT:
                PointerDown(ToPixels(e.button.x, e.button.y), layout);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == (byte)SDL_BUTTON_LEFT:
                PointerUp(ToPixels(e.button.x, e.button.y), layout);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                Key(e.key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (e.text.GetText() is { Length: > 0 } typed) runtime.Input.TypeText(typed);
                break;
        }
    }

    internal void PointerDown(Vector2 at, ScreenLayout layout)
    {
        if (layout.HitTest(runtime.ActiveScene, at) is not { } hit) return;
        pressed = true;
        runtime.Input.PointerAt(layout.WindowToReference(at));
        runtime.Input.PointerDown(hit);
    }

    internal void PointerUp(Vector2 at, ScreenLayout layout)
    {
        if (!pressed) return;
        pressed = false;
        runtime.Input.PointerUp(layout.HitTest(runtime.ActiveScene, at));
    }

    private void Key(in SDL_KeyboardEvent key)
    {
        var mod = key.mod;
        bool ctrl = (mod & SDL_Keymod.SDL_KMOD_CTRL) != 0, shift = (mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0;
        if (key.key == SDL_Keycode.SDLK_ESCAPE || key.key == SDL_Keycode.SDLK_AC_BACK)
        {
            if (!key.repeat) runtime.Input.BackKey();
        }
        else if (key.key == SDL_Keycode.SDLK_BACKSPACE)
        {
            runtime.Input.Backspace();
        }
        else if ((key.key == SDL_Keycode.SDLK_V && ctrl) || (key.key == SDL_Keycode.SDLK_INSERT && shift))
        {
            if (SDL_HasClipboardText() && SDL_GetClipboardText() is { Length: > 0 } pasted) runtime.Input.TypeText(pasted);
        }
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
