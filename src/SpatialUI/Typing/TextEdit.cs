using Engine.UI;

namespace Runtime.SpatialUI;

/// <summary>Keeps a focused field and the virtual keyboard at the same text and caret, whichever is used.</summary>
internal sealed class TextEdit
{
    // The keyboard has a single line, in which this sign stands for a line break.
    private const char BreakSign = '↵';

    private string _fieldText = "";
    private int _caret;

    public TextEdit(TextField field, KeyboardDocument keyboard)
    {
        (Field, Keyboard) = (field, keyboard);
        ReadField();
    }

    public TextField Field { get; }

    public KeyboardDocument Keyboard { get; }

    public void WriteToField(string text)
    {
        if (text.Length <= Math.Max(Field.MaxLength, _fieldText.Length))
        {
            Field.ReplaceText(Field.IsMultiline ? text.Replace(BreakSign, '\n') : text, Keyboard.Index);
        }

        ReadField();
    }

    public void Synchronize()
    {
        if (Keyboard.Index != _caret)
        {
            Field.CaretIndex = _caret = Keyboard.Index;
        }

        if (Field.CaretIndex != _caret || Field.TextElement.Text != _fieldText)
        {
            ReadField();
        }
    }

    // What the field shows, which in a delayed field is ahead of its value.
    private void ReadField()
    {
        (_fieldText, _caret) = (Field.TextElement.Text, Field.CaretIndex);
        Keyboard.Text = _fieldText.Replace('\n', BreakSign);
        Keyboard.MoveCursor(_caret);
    }
}
