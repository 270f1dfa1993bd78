/*
 * Checks the log history, the suppression of repeated messages and the copying of the log file.
 * The suppressor passes what it lets through to the _sent list, so tests offer messages and then
 * compare that list. Its timing follows the engine's clock, which the tests move with Step.
 */
using Engine;
using Harness;
using Runtime.Logging;

namespace Runtime.Tests.Core;

public sealed class LoggingTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<LogMessage> _sent = [];
    private readonly RepeatSuppressor _suppressor;

    public LoggingTests() => _suppressor = new RepeatSuppressor(_sent.Add);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheHistoryKeepsTheNewestAndShrinksAtOnce()
    {
        var manager = new SceneObject("Log").Add<LogManager>();
        for (var i = 0; i < 40; i++)
        {
            Log.Info($"{i}");
        }

        // Of the messages 0 to 39 the newest 30 stay, so the oldest one left is "10".
        Assert.Equal((30, "10"), (manager.LogHistory.Count, manager.LogHistory[0].Condition));
        manager.MaxLogHistory = 2;
        Assert.Equal(["38", "39"], manager.LogHistory.Select(entry => entry.Condition));
    }

    [Fact]
    public void RepeatsAreCountedFromTheFirstSendingAndSummarisedByTheNextMessage()
    {
        var text = new string('x', 250);
        for (var i = 0; i < 10; i++)
        {
            _suppressor.Offer(new LogMessage(text, $"trace {i}", LogLevel.Warning));
            _engine.Step(secondsEach: 0.5);
        }

        // This comes 5 seconds after the first sending but only 0.5 after the last repeat, so the
        // summary would be missing if each repeat restarted the wait.
        _suppressor.Offer(new LogMessage("Next", "trace", LogLevel.Error));

        Assert.Equal(
            [
                new(text, "", LogLevel.Warning),
                new($"Suppressed 9 repeats of: {text[..200]}", "", LogLevel.Warning),
                new("Next", "trace", LogLevel.Error),
            ],
            _sent);
    }

    [Fact]
    public void ASeventhMessageEvictsTheOldestOfThoseWithTheFewestRepeats()
    {
        // After the second group a has two repeats and b to f have one each. The new g therefore
        // pushes out b, the oldest with one, and the final a is still known and stays suppressed.
        foreach (var letter in "abcdef" + "aabcdef" + "g" + "a")
        {
            _suppressor.Offer(new LogMessage($"{letter}", "", LogLevel.Information));
        }

        Assert.Equal(["Suppressed 1 repeats of: b", "g"], _sent.Skip(6).Select(message => message.Text));
    }

    [Fact]
    public void TheLogCanBeCopiedWhileItIsBeingWritten()
    {
        using var writer = new LogWriter(Path.Combine(Application.DataPath, "run.log"), TextWriter.Null);
        Log.Info("Hello");

        RemoteLogBridge.CopyLogToPersistentPath();

        var copy = Assert.Single(Directory.GetFiles(Path.Combine(Application.DataPath, "Logs")));
        Assert.Matches(@"\d{4}_\d\d_\d\d_T\d\d_\d\d_\d\d\.txt$", copy);
        Assert.Contains("Hello", File.ReadAllText(copy));
    }
}
