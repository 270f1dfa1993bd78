using Engine;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Utils;

namespace Runtime.SpatialUI;

/// <summary>
/// Keeps one text field of all spatial documents under edit at a time. That field gets the real keyboard, whose keys
/// trigger nothing else meanwhile, and the virtual one stays up for as long as the field has the focus.
/// </summary>
public sealed class SpatialEventSystem : Component
{
    private TextEdit? _edit;

    public static SpatialEventSystem? Instance { get; private set; }

    internal void Begin(TextEdit edit)
    {
        var previous = _edit;
        _edit = edit;
        if (previous is null)
        {
            App.Update += Watch;
            Keyboard.KeyStruck += OnKeyStruck;
            Keyboard.TextTyped += OnTextTyped;
            Keyboard.IsTyping = true;
        }
        else if (previous.Field != edit.Field)
        {
            previous.Field.Blur();
        }
    }

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy()
    {
        Release();
        Instance = Instance == this ? null : Instance;
    }

    private static bool IsPointingAtAMenu() =>
        InteractionManager.Interactors.Any(static interactor => interactor.Hovered is { IsMenu: true });

    private void Watch()
    {
        if (_edit is not { } edit)
        {
            return;
        }

        var clickedTheWorld = Mouse.Control(MouseButton.Left).WasPressedThisFrame && !IsPointingAtAMenu();
        if (edit.Field.HasFocusWithin && edit.Keyboard.DocumentInteractable.Visible && !clickedTheWorld)
        {
            edit.Synchronize();
            return;
        }

        Release();
        (edit.Keyboard.OnTextChanged, edit.Keyboard.OnClosed) = (null, null);
        edit.Keyboard.DocumentInteractable.Hide();
        edit.Field.Blur();
    }

    private void Release()
    {
        if (_edit is not null)
        {
            _edit = null;
            App.Update -= Watch;
            Keyboard.KeyStruck -= OnKeyStruck;
            Keyboard.TextTyped -= OnTextTyped;
            Keyboard.IsTyping = false;
        }
    }

    private void OnKeyStruck(KeyStroke stroke)
    {
        if (_edit is not { Field: { HasFocusWithin: true } field } edit)
        {
            return;
        }

        if (stroke.Key == Key.Enter && (stroke.Control || !field.IsMultiline))
        {
            edit.Keyboard.Return();
        }
        else
        {
            field.Panel!.PressKey(stroke);
        }
    }

    private void OnTextTyped(string text) => _edit?.Field.Panel?.EnterText(text);
}
