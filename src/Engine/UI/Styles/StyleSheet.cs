namespace Engine.UI;

/// <summary>Rules in CSS syntax that style an element and everything in it.</summary>
public sealed class StyleSheet
{
    private const int OrderBits = 20;
    private const int SheetBits = 12;

    private static readonly Dictionary<string, StyleSheet> Loaded = [];

    private readonly Dictionary<string, List<StyleRule>> _rulesByClass = [];
    private readonly List<StyleRule> _otherRules = [];

    private StyleSheet(string text, string file)
    {
        var order = 0;
        foreach (var (selector, declarations) in new StyleSheetParser(text, file, []).ReadRules())
        {
            var rules = _otherRules;
            if (selector.KeyClass is { } key && !_rulesByClass.TryGetValue(key, out rules))
            {
                _rulesByClass[key] = rules = [];
            }

            rules.Add(new StyleRule(selector, declarations, order++));
            SelectedStates |= selector.States;
        }
    }

    /// <summary>The states that any of the rules selects.</summary>
    internal PseudoStates SelectedStates { get; }

    /// <summary>The sheet in a content file, read once.</summary>
    /// <exception cref="SourceException">The sheet has a mistake.</exception>
    public static StyleSheet Load(string path) =>
        Loaded.TryGetValue(path, out var sheet) ? sheet : Loaded[path] = Parse(ContentFiles.ReadText(path), path);

    /// <param name="file">Named in errors; imports are relative to it.</param>
    /// <exception cref="SourceException">The sheet has a mistake.</exception>
    public static StyleSheet Parse(string text, string file = "style sheet") => new(text, file);

    /// <summary>Adds the rules that match, each with a rank: of two rules, the one of higher rank wins.</summary>
    internal void Match(Element element, int sheetIndex, List<(long Rank, StyleRule Rule)> matches)
    {
        MatchAmong(_otherRules);
        for (var i = 0; i < element.Classes.Count; i++)
        {
            if (_rulesByClass.TryGetValue(element.Classes[i], out var rules))
            {
                MatchAmong(rules);
            }
        }

        void MatchAmong(List<StyleRule> rules)
        {
            foreach (var rule in rules)
            {
                if (rule.Selector.Matches(element))
                {
                    var rank =
                        ((((long)rule.Selector.Specificity << SheetBits) + sheetIndex) << OrderBits) + rule.Order;
                    matches.Add((rank, rule));
                }
            }
        }
    }
}
