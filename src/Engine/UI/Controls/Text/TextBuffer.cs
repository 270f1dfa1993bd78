using System.Globalization;

namespace Engine.UI;

/// <summary>A text under edit, with its caret and selection. It steps over whole user-perceived characters.</summary>
internal sealed class TextBuffer
{
    public string Text { get; private set; } = "";

    public int Caret { get; private set; }

    /// <summary>The end of the selection that stays put; equal to the caret when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public bool HasSelection => Caret != Anchor;

    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public int PreviousCharacter => CharacterStart(Math.Max(Caret - 1, 0));

    public int NextCharacter => Caret + StringInfo.GetNextTextElementLength(Text.AsSpan(Caret));

    public int PreviousWord => SkipBack(SkipBack(Caret, c => !IsWordCharacter(c)), IsWordCharacter);

    public int NextWord => SkipOn(SkipOn(Caret, c => !IsWordCharacter(c)), IsWordCharacter);

    /// <summary>Takes another text and puts the caret at its end.</summary>
    public void Load(string text)
    {
        if (text != Text)
        {
            Text = text;
            MoveTo(text.Length, select: false);
        }
    }

    public void MoveTo(int index, bool select)
    {
        Caret = CharacterStart(Math.Clamp(index, 0, Text.Length));
        if (!select)
        {
            Anchor = Caret;
        }
    }

    public void Select(int anchor, int caret)
    {
        MoveTo(anchor, select: false);
        MoveTo(caret, select: true);
    }

    public void SelectWord() => Select(SkipBack(Caret, IsWordCharacter), SkipOn(Caret, IsWordCharacter));

    public void SelectParagraph() => Select(SkipBack(Caret, c => c != '\n'), SkipOn(Caret, c => c != '\n'));

    /// <summary>Replaces the selection with as much of the text as fits.</summary>
    public void Insert(string text, int maxLength = int.MaxValue)
    {
        var start = SelectionStart;
        var rest = Text.Remove(start, SelectionEnd - start);
        var room = Math.Max(maxLength - rest.Length, 0);
        var fitting = text.Length <= room ? text : text[..CharacterStart(text, room)];
        Text = rest.Insert(start, fitting);
        Caret = Anchor = start + fitting.Length;
    }

    /// <summary>Deletes the selection or, when there is none, what lies between the caret and the index.</summary>
    public void DeleteTo(int index)
    {
        if (!HasSelection)
        {
            MoveTo(index, select: true);
        }

        Insert("");
    }

    private static bool IsWordCharacter(char character) => char.IsLetterOrDigit(character) || character == '_';

    private static int CharacterStart(string text, int index)
    {
        var start = 0;
        while (start < index && start + StringInfo.GetNextTextElementLength(text.AsSpan(start)) is var end
            && end <= index)
        {
            start = end;
        }

        return start;
    }

    private int CharacterStart(int index) => CharacterStart(Text, index);

    private int SkipBack(int index, Func<char, bool> skips)
    {
        while (index > 0 && skips(Text[index - 1]))
        {
            index--;
        }

        return index;
    }

    private int SkipOn(int index, Func<char, bool> skips)
    {
        while (index < Text.Length && skips(Text[index]))
        {
            index++;
        }

        return index;
    }
}
