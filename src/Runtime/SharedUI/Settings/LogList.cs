/*
 * Rebuilds all its help boxes whenever Entries is set, walking the entries backwards, so they have
 * to be given from oldest to newest.
 */
using Engine;
using Engine.UI;
using Runtime.Logging;

namespace Runtime.SharedUI;

/// <summary>Log messages, the newest first.</summary>
public sealed class LogList : Element
{
    private const int LongestText = 240;

    public IReadOnlyList<LogManager.LogEntry> Entries
    {
        get;
        set
        {
            field = value;
            Clear();
            foreach (var (condition, _, level) in value.Reverse())
            {
                // A text of 240 characters stays whole; one of 241 becomes its first 240 and an
                // ellipsis. Levels other than information and warning appear as errors.
                Add(new HelpBox
                {
                    Text = condition.Length <= LongestText ? condition : condition[..LongestText] + "…",
                    Kind = level switch
                    {
                        LogLevel.Information => HelpBoxKind.Information,
                        LogLevel.Warning => HelpBoxKind.Warning,
                        _ => HelpBoxKind.Error,
                    },
                });
            }
        }
    } = [];
}
