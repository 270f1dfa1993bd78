/*
 * Translates between SDL and the engine in both directions. Window.PumpEvents first runs
 * ApplyRequests, which compares the lock, visibility and typing asked for with the fields that
 * hold what was last applied, and calls SDL where they differ. It then hands each polled event to
 * Receive, which maps it and queues it. SDL measures from the top left in window units and the
 * engine from the bottom left in pixels, so positions are scaled and flipped on the way in and
 * turned back in WarpTo.
 */
using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Windowing;

/// <summary>
/// Feeds a window's events to the <see cref="InputQueue"/> and keeps the system's cursor as it is asked for.
/// </summary>
internal sealed unsafe class WindowInput(Window window)
{
    private const float EdgePixels = 16;

    private CursorLock _cursorLock;
    private bool _isCursorVisible = true;
    private bool _isTyping;

    private float Density => window.PixelDensity;

    public void Receive(in SDL_Event received)
    {
        switch (received.Type)
        {
            // A key that KeyOf does not map gives null, so the guard fails, no case matches and
            // the event is dropped. Mouse buttons are filtered the same way.
            case SDL_EventType.SDL_EVENT_KEY_DOWN when KeyOf(received.key.key) is { } key:
                InputQueue.Press(key);
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP when KeyOf(received.key.key) is { } key:
                InputQueue.Release(key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT when received.text.GetText() is { } text:
                InputQueue.Type(text);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when ButtonOf(received.button.Button) is { } button:
                InputQueue.Press(button);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when ButtonOf(received.button.Button) is { } button:
                InputQueue.Release(button);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                var motion = received.motion;
                // With a density of 2 and a screen 1440 high, motion at (100, 50) becomes (200,
                // 1340). The movement queued with it is flipped but not scaled, so it stays in
                // window units.
                var position = new Vector2(motion.x * Density, Screen.Height - motion.y * Density);
                InputQueue.MoveMouse(position, new Vector2(motion.xrel, -motion.yrel));
                HoldAtEdge(position);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                InputQueue.TurnWheel(received.wheel.y);
                break;
        }
    }

    public void ApplyRequests()
    {
        if (_cursorLock != Mouse.CursorLock)
        {
            // The system's cursor has wandered on unseen; it must reappear where it vanished.
            if (_cursorLock == CursorLock.Locked)
            {
                WarpTo(Mouse.Position);
            }

            // Stored before the visibility check below, which reads it. Relative mode goes off on
            // every change, even into Locked, until HoldAtEdge turns it on.
            _cursorLock = Mouse.CursorLock;
            SDL_SetWindowRelativeMouseMode(window.Handle, false);
            SDL_SetWindowMouseGrab(window.Handle, _cursorLock == CursorLock.Confined);
        }

        var isCursorVisible = Mouse.IsCursorVisible && _cursorLock != CursorLock.Locked;
        if (_isCursorVisible != isCursorVisible)
        {
            _isCursorVisible = isCursorVisible;
            _ = _isCursorVisible ? SDL_ShowCursor() : SDL_HideCursor();
        }

        if (Mouse.PendingWarp is { } target)
        {
            // Cleared so that a request is carried out once. Coming after the lock change, its
            // target wins over the warp made on unlocking.
            Mouse.PendingWarp = null;
            WarpTo(target);
        }

        if (_isTyping != Keyboard.IsTyping)
        {
            // SDL sends text input events only while text input is started, so Receive gets no
            // text outside typing.
            _isTyping = Keyboard.IsTyping;
            _ = _isTyping ? SDL_StartTextInput(window.Handle) : SDL_StopTextInput(window.Handle);
        }
    }

    private static MouseButton? ButtonOf(SDLButton button) => button switch
    {
        SDLButton.SDL_BUTTON_LEFT => MouseButton.Left,
        SDLButton.SDL_BUTTON_RIGHT => MouseButton.Right,
        SDLButton.SDL_BUTTON_MIDDLE => MouseButton.Middle,
        _ => null,
    };

    /// <summary>
    /// Ranges are mapped by offset, so Key must list its letters, digits and function keys
    /// consecutively in SDL's order: SDLK_C is 2 past SDLK_A and gives Key.A + 2. Left and right
    /// modifiers share one Key.
    /// </summary>
    private static Key? KeyOf(SDL_Keycode code) => code switch
    {
        >= SDL_Keycode.SDLK_A and <= SDL_Keycode.SDLK_Z => Key.A + (int)(code - SDL_Keycode.SDLK_A),
        >= SDL_Keycode.SDLK_0 and <= SDL_Keycode.SDLK_9 => Key.Digit0 + (int)(code - SDL_Keycode.SDLK_0),
        >= SDL_Keycode.SDLK_F1 and <= SDL_Keycode.SDLK_F12 => Key.F1 + (int)(code - SDL_Keycode.SDLK_F1),
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_PAGEUP => Key.PageUp,
        SDL_Keycode.SDLK_PAGEDOWN => Key.PageDown,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_COMMA => Key.Comma,
        SDL_Keycode.SDLK_PERIOD => Key.Period,
        SDL_Keycode.SDLK_MINUS => Key.Minus,
        SDL_Keycode.SDLK_LSHIFT or SDL_Keycode.SDLK_RSHIFT => Key.Shift,
        SDL_Keycode.SDLK_LCTRL or SDL_Keycode.SDLK_RCTRL => Key.Control,
        SDL_Keycode.SDLK_LALT or SDL_Keycode.SDLK_RALT => Key.Alt,
        _ => null,
    };

    // Remote desktops and tablets report positions, from which SDL's relative mode gets no movement. So a locked
    // cursor is only hidden at first, and that mode is kept for when it runs out of window.
    private void HoldAtEdge(Vector2 position)
    {
        // On a 1280 by 720 screen the inner area spans 16 to 1264 across and 16 to 704 up. Once a
        // locked cursor leaves it, relative mode stays on until ApplyRequests sees the lock
        // change.
        var inner = new Rect(new Vector2(EdgePixels), Screen.Size - new Vector2(2 * EdgePixels));
        if (_cursorLock == CursorLock.Locked && !inner.Contains(position))
        {
            SDL_SetWindowRelativeMouseMode(window.Handle, true);
        }
    }

    private void WarpTo(Vector2 position) =>
        SDL_WarpMouseInWindow(window.Handle, position.X / Density, (Screen.Height - position.Y) / Density);
}
