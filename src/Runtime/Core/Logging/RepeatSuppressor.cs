/*
 * Compares each offered message, by its text and for failures also its stack trace, with a short
 * list of those sent lately. A new one is listed and sent; a repeat only raises its entry's count.
 * An entry leaves when its time is up or its place is needed, and a count above zero then goes out
 * as a warning. No timer runs, so a count waits for a later Offer.
 */
using Engine;

namespace Runtime.Logging;

/// <summary>Passes log messages on, but a message that keeps coming only once, followed later by a count.</summary>
public sealed class RepeatSuppressor(Action<LogMessage> send)
{
    private const double RepeatSuppressionSeconds = 5;
    private const int TrackedConditionCapacity = 6;
    private const int SuppressionSummaryLength = 200;

    private readonly List<RelayedCondition> _recentlyRelayed = [];

    public void Offer(LogMessage message)
    {
        // Backwards, because each flush removes an entry and shifts those after it.
        for (var i = _recentlyRelayed.Count - 1; i >= 0; i--)
        {
            if (Clock.RealTime - _recentlyRelayed[i].Time >= RepeatSuppressionSeconds)
            {
                FlushRelayedCondition(_recentlyRelayed[i]);
            }
        }

        var (text, stackTrace) = (message.Text, message.IsFailure ? message.StackTrace : "");
        if (_recentlyRelayed.Find(entry => entry.Condition == text && entry.StackTrace == stackTrace) is { } repeated)
        {
            // Time stays that of the first sending, so a steady message passes again after 5
            // seconds.
            repeated.SuppressedCount++;
            return;
        }

        if (_recentlyRelayed.Count >= TrackedConditionCapacity)
        {
            // With six tracked, a seventh evicts the entry with the fewest repeats, the oldest on
            // a tie.
            FlushRelayedCondition(_recentlyRelayed.MinBy(entry => entry.SuppressedCount)!);
        }

        _recentlyRelayed.Add(new RelayedCondition(text, stackTrace, Clock.RealTime));
        send(message with { StackTrace = stackTrace });
    }

    private void FlushRelayedCondition(RelayedCondition entry)
    {
        _recentlyRelayed.Remove(entry);
        if (entry.SuppressedCount > 0)
        {
            var start = entry.Condition[..Math.Min(entry.Condition.Length, SuppressionSummaryLength)];
            send(new LogMessage($"Suppressed {entry.SuppressedCount} repeats of: {start}", "", LogLevel.Warning));
        }
    }

    private sealed record RelayedCondition(string Condition, string StackTrace, double Time)
    {
        public int SuppressedCount { get; set; }
    }
}
