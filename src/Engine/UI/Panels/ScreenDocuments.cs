using Engine.Windowing;

namespace Engine.UI;

/// <summary>Shares the window's mouse and keyboard among the documents that lie over the screen.</summary>
public static class ScreenDocuments
{
    private static readonly (MouseButton Mouse, PointerButton Pointer)[] Buttons =
    [
        (MouseButton.Left, PointerButton.Primary),
        (MouseButton.Right, PointerButton.Secondary),
        (MouseButton.Middle, PointerButton.Middle),
    ];

    // Topmost first. Replaced, never changed, since a click may close a document.
    private static ScreenSurface[] _surfaces = [];
    private static ScreenSurface? _pointed;
    private static Vector2 _position;
    private static bool _isSceneDrag;
    private static bool _isTyping;
    private static long? _keyTakenFrame;

    /// <summary>
    /// Whether the mouse is over an element or holds one, so that the scene behind should leave it alone.
    /// It is up to date before this frame's input actions fire.
    /// </summary>
    public static bool HasMouse => _pointed is not null;

    /// <summary>
    /// Whether a document took a key struck this frame for itself, as an open dropdown takes Escape to close, so that
    /// the actions bound to it should leave it alone. It is up to date before this frame's input actions fire.
    /// </summary>
    public static bool HasTakenAKey => _keyTakenFrame == Clock.FrameCount;

    private static Panel? FocusedPanel =>
        Array.Find(_surfaces, static surface => surface.Panel.FocusedElement is not null)?.Panel;

    internal static void Add(Document document)
    {
        if (_surfaces.Length == 0)
        {
            InputSystem.ReadingDevices += ReadMouse;
            Keyboard.KeyStruck += OnKeyStruck;
            Keyboard.TextTyped += OnTextTyped;
        }

        _surfaces =
            [.. _surfaces.Prepend(new ScreenSurface(document)).OrderByDescending(surface => surface.Document.Order)];
    }

    internal static void Remove(Document document)
    {
        if (Array.Find(_surfaces, surface => surface.Document == document) is not { } removed)
        {
            return;
        }

        _surfaces = Array.FindAll(_surfaces, surface => surface != removed);
        _pointed = _pointed == removed ? null : _pointed;
        removed.Dispose();
        RefreshTyping();
        if (_surfaces.Length == 0)
        {
            InputSystem.ReadingDevices -= ReadMouse;
            Keyboard.KeyStruck -= OnKeyStruck;
            Keyboard.TextTyped -= OnTextTyped;
            _isSceneDrag = false;
        }
    }

    private static void ReadMouse()
    {
        var previous = _pointed;
        _pointed = previous?.Panel.Pointers.IsPressed(PointerIds.Mouse) == true ? previous : SurfaceUnderMouse();
        if (previous != _pointed)
        {
            previous?.Panel.Pointers.Leave(PointerIds.Mouse);
        }

        var isAnyHeld = false;
        foreach (var (button, _) in Buttons)
        {
            isAnyHeld |= Mouse.Control(button).IsPressed;
            if (Mouse.Control(button).WasPressedThisFrame && FocusedPanel is { } focused && focused != _pointed?.Panel)
            {
                focused.Root.Blur();
            }
        }

        _isSceneDrag = isAnyHeld && _pointed is null;
        if (_pointed is { } surface)
        {
            Drive(surface.Panel.Pointers, surface.ToPanel(Mouse.Position), hasArrived: previous != surface);
        }

        RefreshTyping();
    }

    // A drag that began in the scene stays there when it crosses a panel.
    private static ScreenSurface? SurfaceUnderMouse() =>
        _isSceneDrag || !Mouse.HasPosition || Mouse.CursorLock == CursorLock.Locked
            ? null
            : Array.Find(_surfaces, static surface => surface.Panel.Pick(surface.ToPanel(Mouse.Position)) is not null);

    private static void Drive(Pointers pointers, Vector2 position, bool hasArrived)
    {
        pointers.Modifiers = Modifiers(IsHeld(Key.Shift), IsHeld(Key.Control), IsHeld(Key.Alt));
        if (hasArrived || position != _position)
        {
            pointers.Move(PointerIds.Mouse, _position = position);
        }

        foreach (var (mouseButton, button) in Buttons)
        {
            if (Mouse.Control(mouseButton).WasPressedThisFrame)
            {
                pointers.Press(PointerIds.Mouse, position, button);
            }
            else if (Mouse.Control(mouseButton).WasReleasedThisFrame)
            {
                pointers.Release(PointerIds.Mouse, position, button);
            }
        }

        if (Mouse.Wheel.Value != 0)
        {
            pointers.Scroll(position, new Vector2(0, -Mouse.Wheel.Value));
        }
    }

    // After a click the keys still belong to the scene: Space must not press the clicked button once more.
    private static void OnKeyStruck(KeyStroke stroke)
    {
        if (FocusedPanel is { FocusedElement: { } focused } panel
            && (stroke.Key != Key.Space || panel.WantsText || focused.States.HasFlag(PseudoStates.FocusVisible)))
        {
            _keyTakenFrame = panel.PressKey(stroke) ? Clock.FrameCount : _keyTakenFrame;
        }
    }

    private static void OnTextTyped(string text) => FocusedPanel?.EnterText(text);

    // Written only on a change, since a document in the world may be taking the keys instead.
    private static void RefreshTyping()
    {
        var isTyping = FocusedPanel?.WantsText == true;
        if (isTyping != _isTyping)
        {
            Keyboard.IsTyping = _isTyping = isTyping;
        }
    }

    private static bool IsHeld(Key key) => Keyboard.Control(key).IsPressed;

    internal static KeyModifiers Modifiers(bool shift, bool control, bool alt) =>
        (shift ? KeyModifiers.Shift : 0) | (control ? KeyModifiers.Control : 0) | (alt ? KeyModifiers.Alt : 0);
}
