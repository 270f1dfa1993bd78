namespace Engine.UI;

/// <summary>
/// The variables that one element declares, on top of those that it inherits. Never changed once made.
/// </summary>
internal sealed class StyleVariables
{
    public const string Reference = "var(";

    // Ends the substitution of variables that refer to each other.
    private const int MostSubstitutions = 64;

    private readonly StyleVariables? _inherited;
    private readonly Declaration[] _declarations;

    private StyleVariables(StyleVariables? inherited, Declaration[] declarations) =>
        (_inherited, _declarations) = (inherited, declarations);

    /// <summary>Keeps the previous object while nothing differs, since parsed values are cached by it.</summary>
    public static StyleVariables? For(
        StyleVariables? inherited, ReadOnlySpan<Declaration> own, StyleVariables? previous)
    {
        if (own.IsEmpty)
        {
            return inherited;
        }

        var isSame = previous is not null && previous._inherited == inherited
            && own.SequenceEqual(previous._declarations);
        return isSame ? previous : new StyleVariables(inherited, [.. own]);
    }

    /// <summary>Replaces each var() by its value or fallback; stops at one that has neither.</summary>
    public static string Substitute(string text, StyleVariables? variables)
    {
        for (var i = 0; i < MostSubstitutions && text.Contains(Reference); i++)
        {
            var start = text.IndexOf(Reference, StringComparison.Ordinal);
            var end = ClosingBracket(text, start + Reference.Length);
            var arguments = text[(start + Reference.Length)..end].Split(',', 2, StringSplitOptions.TrimEntries);
            if (end == text.Length
                || (variables?.Find(arguments[0]) ?? arguments.ElementAtOrDefault(1)) is not { } value)
            {
                break;
            }

            text = text[..start] + value + text[(end + 1)..];
        }

        return text;
    }

    private string? Find(string name) =>
        Array.FindLast(_declarations, declaration => declaration.Name == name)?.Text ?? _inherited?.Find(name);

    /// <summary>
    /// The index of the bracket that closes the one open at the start; the text's length if none does.
    /// </summary>
    private static int ClosingBracket(string text, int start)
    {
        var depth = 1;
        for (var i = start; i < text.Length; i++)
        {
            depth += text[i] switch { '(' => 1, ')' => -1, _ => 0 };
            if (depth == 0)
            {
                return i;
            }
        }

        return text.Length;
    }
}
