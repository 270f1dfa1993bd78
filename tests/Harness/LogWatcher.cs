using System.Collections.Concurrent;
using Engine;

namespace Harness;

/// <summary>Records the log, and throws when disposed if it holds an error that nobody expected.</summary>
public sealed class LogWatcher : IDisposable
{
    private readonly ConcurrentQueue<LogMessage> _messages = [];
    private readonly List<string> _allowed = [];

    public LogWatcher() => Log.MessageLogged += _messages.Enqueue;

    public IReadOnlyCollection<LogMessage> Messages => _messages;

    /// <summary>How many messages, of any level, contain the text.</summary>
    public int Count(string text) => _messages.Count(message => message.Text.Contains(text));

    /// <summary>Tolerates errors that contain the text, whether or not any is logged.</summary>
    public void Allow(string text) => _allowed.Add(text);

    /// <summary>Throws unless a message with the text has been logged; if it is an error, it is tolerated.</summary>
    public void Expect(string text)
    {
        Allow(text);
        if (Count(text) == 0)
        {
            throw new InvalidOperationException($"\"{text}\" was not logged. The log:\n{this}");
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= _messages.Enqueue;
        var unexpected = _messages.Where(message => message.IsFailure && !_allowed.Any(message.Text.Contains)).ToList();
        if (unexpected.Count > 0)
        {
            throw new InvalidOperationException($"Unexpected errors were logged:\n{Describe(unexpected)}");
        }
    }

    public override string ToString() => Describe(_messages);

    private static string Describe(IEnumerable<LogMessage> messages) =>
        string.Join(
            '\n', messages.Select(message => $"{message.Level}: {message.Text}\n{message.StackTrace}".TrimEnd()));
}
