namespace Engine.UI;

/// <summary>The variables that one element declares, on top of those that it inherits. Never changed once made.</summary>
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
    public static StyleVariables? For(StyleVariables? inherited, ReadOnlySpan<Declaration> own, StyleVariables? previous) =>
        own.IsEmpty ? inherited
        : previous is not null && previous._inherited == inherited && own.SequenceEqual(previous._declarations) ? previous
        : new StyleVariables(inherited, [.. own]);

    /// <summary>Replaces each var() by its value or fallback; stops at one that has neither.</summary>
    public static string Substitute(string text, StyleVariables? variables)
    {
        for (var i = 0; i < MostSubstitutions && text.IndexOf(Reference, StringComparison.Ordinal) is >= 0 and var start; i++)
        {
            var end = start + Reference.Length;
            for (var depth = 1; end < text.Length && (depth += text[end] == '(' ? 1 : text[end] == ')' ? -1 : 0) > 0;)
            {
                end++;
            }

            var arguments = text[(start + Reference.Length)..end].Split(',', 2, StringSplitOptions.TrimEntries);
            if (end == text.Length || (variables?.Find(arguments[0]) ?? arguments.ElementAtOrDefault(1)) is not { } value)
            {
                break;
            }

            text = text[..start] + value + text[(end + 1)..];
        }

        return text;
    }

    public string? Find(string name) =>
        Array.FindLast(_declarations, declaration => declaration.Name == name)?.Text ?? _inherited?.Find(name);
}
