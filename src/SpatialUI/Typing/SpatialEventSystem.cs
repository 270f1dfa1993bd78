using Engine;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Utils;

namespace Runtime.SpatialUI;

/// <summary>
/// Keeps one text field of all spatial documents under edit at a time. That field gets the real keyboard, whose keys
/// trigger nothing else meanwhile, and the virtual one stays up for as long as the field has the focus. Once the real
/// keys type, the virtual keyboard steps aside, so as not to cover the form, and a press on the field brings it back.
/// </summary>
public sealed class SpatialEventSystem : Component
{
    private TextEdit? _edit;
    private bool _isKeyboardAside;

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

        var keyboard = edit.Keyboard.DocumentInteractable;
        if (_isKeyboardAside && edit.Field.Input.States.HasFlag(PseudoStates.Active))
        {
            _isKeyboardAside = false;
            keyboard.Show();
        }

        var clickedTheWorld = Mouse.Control(MouseButton.Left).WasPressedThisFrame && !IsPointingAtAMenu();
        if (edit.Field.HasFocusWithin && (keyboard.Visible || _isKeyboardAside) && !clickedTheWorld)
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
            (_edit, _isKeyboardAside) = (null, false);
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
            // Keys that only move the caret or begin a shortcut leave the virtual keyboard where it is.
            if (stroke.Key is Key.Backspace or Key.Delete or Key.Enter)
            {
                StepAside(edit);
            }

            field.Panel!.PressKey(stroke);
        }
    }

    private void OnTextTyped(string text)
    {
        if (_edit is { Field.Panel: { } panel } edit)
        {
            StepAside(edit);
            panel.EnterText(text);
        }
    }

    private void StepAside(TextEdit edit)
    {
        if (edit.Keyboard.DocumentInteractable.Visible)
        {
            _isKeyboardAside = true;
            edit.Keyboard.DocumentInteractable.Hide();
        }
    }
}
