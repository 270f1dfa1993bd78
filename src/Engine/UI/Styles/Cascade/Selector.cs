/*
 * Parses one selector of a style sheet and tests elements against it. Parse reads compounds from
 * left to right and links each to the one before through _context, so the object returned stands
 * for the rightmost compound. Matches therefore starts at the element itself and works outwards,
 * to its previous sibling or its ancestors, by recursion. Specificity is summed along the same
 * chain during parsing, and the instance is not changed after that.
 */
using System.Text.RegularExpressions;

namespace Engine.UI;

/// <summary>The conditions on one element and, through <see cref="_context"/>, on those around it.</summary>
internal sealed partial class Selector
{
    /// <summary>
    /// A type weighs 1, a class or state 256 and a name 65536, so a heavier kind wins until 256 of
    /// the kind below add up to it. For example, "#menu .item:hover" weighs 65536 + 256 + 256 =
    /// 66048.
    /// </summary>
    private const int NameWeight = 1 << 16;
    private const int ClassWeight = 1 << 8;

    private readonly List<string> _classes = [];
    private readonly List<Selector> _exclusions = [];
    private string? _type;
    private string? _name;
    private PseudoStates _states;
    private Selector? _context;
    /// <summary>
    /// Tells how _context relates to this compound: a space for any ancestor, '&gt;' for the
    /// parent, '+' for the sibling just before. It has no meaning while _context is null.
    /// </summary>
    private char _combinator;

    public int Specificity { get; private set; }

    /// <summary>The states that this selector asks of the element or of those around it.</summary>
    public PseudoStates States =>
        _exclusions.Aggregate(_states | (_context?.States ?? PseudoStates.None), (all, other) => all | other.States);

    /// <summary>A class that every matching element has, if there is one; sheets file their rules under it.</summary>
    public string? KeyClass => _classes.Count > 0 ? _classes[^1] : null;

    public static Selector Parse(string text, string file, int line)
    {
        try
        {
            Selector? selector = null;
            var combinator = ' ';
            foreach (var word in ValueParser.Split(text.Replace(">", " > ").Replace("+", " + ")))
            {
                // A combinator needs a compound before it and no other combinator pending.
                // Otherwise the word falls through to ParseCompound, whose pattern refuses it.
                if (word is ">" or "+" && selector is not null && combinator == ' ')
                {
                    combinator = word[0];
                    continue;
                }

                var next = ParseCompound(word);
                (next._context, next._combinator) = (selector, combinator);
                // Adds the weight of the whole chain to the left, so the last compound carries the
                // total.
                next.Specificity += selector?.Specificity ?? 0;
                (selector, combinator) = (next, ' ');
            }

            // A combinator still pending here has nothing to its right, as in "a >", and a null
            // selector means that the text held no words.
            return combinator == ' ' && selector is not null
                ? selector
                : throw ValueParser.Expected("a selector", text);
        }
        catch (FormatException exception)
        {
            throw new SourceException(file, line, exception.Message);
        }
    }

    public bool Matches(Element element)
    {
        if (!MatchesAlone(element))
        {
            return false;
        }

        if (_context is null)
        {
            return true;
        }

        if (_combinator == '+')
        {
            // Looks at one sibling and no further, so a first child fails.
            return element.PreviousSibling is { } sibling && _context.Matches(sibling);
        }

        // Goes on past an ancestor whose own context fails, because one further out may still
        // satisfy the whole chain. With '>' the loop ends after the parent.
        for (var ancestor = element.VisualParent; ancestor is not null; ancestor = ancestor.VisualParent)
        {
            if (_context.Matches(ancestor))
            {
                return true;
            }

            if (_combinator == '>')
            {
                break;
            }
        }

        return false;
    }

    [GeneratedRegex(@"^(?<type>\*|[A-Za-z]\w*)?(?<part>:not\([^()]+\)|[.#:][\w-]+)*$")]
    private static partial Regex Compound();

    private static Selector ParseCompound(string text)
    {
        var match = Compound().Match(text);
        if (!match.Success)
        {
            throw ValueParser.Expected("a selector", text);
        }

        var selector = new Selector();
        // "*" and a missing type leave _type null, which matches any element and adds no weight.
        if (match.Groups["type"].Value is not ("" or "*") and var type)
        {
            selector._type = type;
            selector.Specificity++;
        }

        foreach (Capture part in match.Groups["part"].Captures)
        {
            selector.Require(part.Value);
        }

        return selector;
    }

    private void Require(string part)
    {
        if (ValueParser.Arguments(part, ":not") is { } excluded)
        {
            _exclusions.AddRange(excluded.Select(ParseCompound));
            Specificity += _exclusions[^1].Specificity;
            return;
        }

        Specificity += part[0] == '#' ? NameWeight : ClassWeight;
        switch (part[0])
        {
            case '#':
                _name = part[1..];
                break;
            case '.':
                _classes.Add(part[1..]);
                break;
            default:
                // States gather as flags, so ":hover:focus" asks for both at once.
                _states |= (PseudoStates)ValueParser.Keyword<PseudoStates>(part[1..]);
                break;
        }
    }

    private bool MatchesAlone(Element element)
    {
        if ((_name is not null && _name != element.Name) || (_type is not null && !IsOfType(element)))
        {
            return false;
        }

        foreach (var name in _classes)
        {
            if (!element.HasClass(name))
            {
                return false;
            }
        }

        // One matching exclusion is enough to refuse. Exclusions are single compounds without a
        // context, hence MatchesAlone.
        foreach (var exclusion in _exclusions)
        {
            if (exclusion.MatchesAlone(element))
            {
                return false;
            }
        }

        return _states == PseudoStates.None || (element.States & _states) == _states;
    }

    private bool IsOfType(Element element)
    {
        // Climbs the base classes, so a selector for a base type also matches elements of derived
        // types. Names are compared without their namespace.
        for (var type = element.GetType(); type is not null; type = type.BaseType)
        {
            if (type.Name == _type)
            {
                return true;
            }
        }

        return false;
    }
}
