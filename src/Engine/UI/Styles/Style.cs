using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// The inline style of an element, which wins over every sheet. Null leaves a property to the sheets.
/// </summary>
public sealed partial class Style
{
    private readonly Element _element;
    private List<(StyleProperty Property, StyleValue Value)>? _values;
    private List<Declaration>? _declarations;

    internal Style(Element element) => _element = element;

    /// <summary>Seconds.</summary>
    public float? TransitionDuration
    {
        get => (Get(StyleProperty.TransitionDuration)?.Reference as float[])?[0];
        set => PutReference(StyleProperty.TransitionDuration, value is { } seconds ? new[] { seconds } : null);
    }

    internal ReadOnlySpan<(StyleProperty Property, StyleValue Value)> Values => CollectionsMarshal.AsSpan(_values);

    /// <summary>Those that declare or use variables, and so can only be settled in the cascade.</summary>
    internal ReadOnlySpan<Declaration> Declarations => CollectionsMarshal.AsSpan(_declarations);

    /// <summary>Sets properties written as in a style sheet: "margin: 0 auto; color: var(--accent)".</summary>
    /// <exception cref="SourceException">The text has a mistake; the file and line are those given.</exception>
    public void Set(string declarations, string file = "inline style", int line = 1)
    {
        foreach (var text in ValueParser.Split(declarations, ';'))
        {
            var declaration = new Declaration(text, file, line);
            if (declaration.IsConstant)
            {
                foreach (var (property, value) in declaration.Resolve(null))
                {
                    Put(property, value);
                }

                continue;
            }

            foreach (var property in declaration.IsVariable ? [] : StyleProperties.Named(declaration.Name))
            {
                Put(property, null);
            }

            _declarations?.RemoveAll(other => other.Name == declaration.Name);
            (_declarations ??= []).Add(declaration);
            _element.Invalidate(Staleness.OwnStyle);
        }
    }

    private StyleValue? Get(StyleProperty property) =>
        IndexOf(property) is >= 0 and var i ? Values[i].Value : (StyleValue?)null;

    private void PutReference(StyleProperty property, object? reference) =>
        Put(property, reference is null ? (StyleValue?)null : StyleValue.Of(reference));

    private void Put(StyleProperty property, StyleValue? value)
    {
        if (Get(property) == value)
        {
            return;
        }

        _values ??= [];
        if (IndexOf(property) is >= 0 and var index)
        {
            _values.RemoveAt(index);
        }

        if (value is { } given)
        {
            _values.Add((property, given));
        }

        _element.Invalidate(Staleness.OwnStyle);
    }

    private int IndexOf(StyleProperty property)
    {
        var index = Values.Length - 1;
        while (index >= 0 && Values[index].Property != property)
        {
            index--;
        }

        return index;
    }
}
