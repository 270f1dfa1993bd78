/*
 * Listens on the document's root for focus changes, finds the text field concerned and points the
 * keyboard's callbacks at it through a TextEdit. Each newly focused field replaces the callbacks
 * of the one before, so the keyboard writes to a single field at a time. Read-only fields are
 * passed over, as are all fields while there is no keyboard.
 */
using Engine.UI;

namespace Runtime.SpatialUI;

// Whichever text field of the document takes the focus is handed to the one virtual keyboard.
public partial class DocumentInteractable
{
    private const string KeyboardFocusClass = "keyboard-focus";

    private TextField? _textField;
    private TextField? _keyboardTextField;

    /// <summary>
    /// Climbs to the root first and takes the topmost text field on the way back, so a field nested
    /// in another yields the outer one. The element itself is not considered, only its ancestors.
    /// </summary>
    private static TextField? OutermostFieldAround(Element element) =>
        element.VisualParent is { } parent ? OutermostFieldAround(parent) ?? parent as TextField : null;

    private static void Close(TextField field)
    {
        field.Send(new SubmitEvent());

        // The press that closed the keyboard must not hand the focus straight back.
        field.IsFocusable = false;
        field.Blur();
        field.Schedule(() => field.IsFocusable = true);
        field.RemoveClass(KeyboardFocusClass);
    }

    private void PrepareTextFields()
    {
        var root = _uiDocument.Root;
        root.On<FocusInEvent>(OnElementFocusIn, EventPhase.TrickleDown);
        root.On<FocusOutEvent>(_ => _textField?.RemoveClass(KeyboardFocusClass), EventPhase.TrickleDown);
        _keyboardTextField = root.Find<TextField>(KeyboardDocument.TextLineName);
        foreach (var field in root.FindAll<TextField>())
        {
            field.SelectsAutomatically = false;
        }
    }

    private void OnElementFocusIn(FocusInEvent focus)
    {
        if (OutermostFieldAround(focus.Target) is not { IsReadOnly: false } field
            || KeyboardDocument.Instance is not { } keyboard)
        {
            return;
        }

        // The keyboard's own text line must not become the target of its own edits, so it only has
        // its caret refreshed.
        if (field == _keyboardTextField)
        {
            keyboard.RefreshCaret();
            return;
        }

        keyboard.DocumentInteractable.Show();
        field.AddClass(KeyboardFocusClass);
        // Remembered so that losing the focus, or hiding the document, can take the class off
        // again.
        _textField = field;

        var edit = new TextEdit(field, keyboard);
        keyboard.OnTextChanged = edit.WriteToField;
        keyboard.OnClosed = () => Close(field);
        SpatialEventSystem.Instance?.Begin(edit);
    }
}
