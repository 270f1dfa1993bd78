/*
 * Splits one "name: value" source text and turns it into property values, either at construction
 * or on demand. A value without variable references is parsed by PropertyParser in the
 * constructor, and Resolve then returns that same array. A value with references has just its name
 * checked there, and Resolve substitutes the variables and keeps one parsed array for each
 * resulting text. Errors in the constructor are thrown with file and line, while errors after
 * substitution are logged and yield an empty array.
 */
namespace Engine.UI;

/// <summary>One "name: value" of a rule or an inline style.</summary>
internal sealed class Declaration
{
    private readonly string _file;
    private readonly int _line;

    // A declaration that uses variables is parsed once for each text that they turn it into.
    private readonly Dictionary<string, (StyleProperty, StyleValue)[]>? _parsedByText;
    /// <summary>
    /// Null only while a declaration with variable references has no parsed result yet.
    /// </summary>
    private (StyleProperty, StyleValue)[]? _values;
    private StyleVariables? _lastVariables;

    public Declaration(string source, string file, int line)
    {
        (_file, _line) = (file, line);
        // The limit of 2 splits at the first colon, so later colons stay in the value. An empty
        // name or value, as in "color:", is rejected.
        if (source.Split(':', 2, StringSplitOptions.TrimEntries) is not [{ Length: > 0 } name, { Length: > 0 } text])
        {
            throw new SourceException(file, line, $"Expected 'name: value' but found '{source.Trim()}'.");
        }

        (Name, Text) = (name, text);
        try
        {
            if (IsVariable)
            {
                // The empty array lets Resolve return at its first test, where _parsedByText is
                // null.
                _values = [];
            }
            else if (text.Contains(StyleVariables.Reference))
            {
                // Called for its exception: an unknown name fails here, with file and line, rather
                // than at the first Resolve.
                StyleProperties.Named(name);
                _parsedByText = [];
            }
            else
            {
                _values = PropertyParser.Parse(name, text);
            }
        }
        catch (Exception exception) when (exception is FormatException or IOException or InvalidDataException)
        {
            throw new SourceException(file, line, exception.Message, exception);
        }
    }

    public string Name { get; }

    public string Text { get; }

    public bool IsVariable => Name.StartsWith("--", StringComparison.Ordinal);

    public bool IsConstant => !IsVariable && _parsedByText is null;

    /// <summary>A value that its variables make senseless is logged, once, and sets nothing.</summary>
    public (StyleProperty Property, StyleValue Value)[] Resolve(StyleVariables? variables)
    {
        // The null test matters on a first call with null variables, which would otherwise match
        // the initial _lastVariables and return null.
        if (_values is not null && (_parsedByText is null || variables == _lastVariables))
        {
            return _values;
        }

        var text = StyleVariables.Substitute(Text, variables);
        if (!_parsedByText!.TryGetValue(text, out _values))
        {
            _parsedByText[text] = _values = ParseSubstituted(text);
        }

        _lastVariables = variables;
        return _values;
    }

    private (StyleProperty, StyleValue)[] ParseSubstituted(string text)
    {
        try
        {
            // Thrown inside the try so that a missing variable is logged like a bad value. The
            // empty result is cached by Resolve, so the same text is not parsed or logged again.
            return text.Contains(StyleVariables.Reference)
                ? throw new FormatException($"A variable in '{text}' has no value here.")
                : PropertyParser.Parse(Name, text);
        }
        catch (Exception exception) when (exception is FormatException or IOException or InvalidDataException)
        {
            Log.Exception(new SourceException(_file, _line, exception.Message));
            return [];
        }
    }
}
