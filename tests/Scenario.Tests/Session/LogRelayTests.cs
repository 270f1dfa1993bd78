/*
 * Checks that a peer which asks for logs receives those of the others, marked with their sender,
 * and that nobody else does. RemoteLogBridge carries the lines and LogManager keeps them as
 * entries. Asking takes a round trip, so the first two tests send numbered "Ready" lines until one
 * gets through before they rely on the relay.
 */
using Engine;
using Harness;
using Runtime.Logging;

namespace Scenario.Tests.Session;

public sealed class LogRelayTests
{
    [Fact]
    public void LogsReachThePeerThatAsksAndNoOther()
    {
        using var session = new TestSession();
        var host = session.Host(session.StartApplication("Host"));
        var asker = session.Join(session.StartApplication("Asker"));
        var other = session.Join(session.StartApplication("Other"));
        asker.Run(() => RemoteLogBridge.Instance!.RequestLogs = true);
        // Setting the flag only sends the wish; it reads true once confirmed, so the test waits
        // for it.
        asker.WaitUntil(() => RemoteLogBridge.Instance!.RequestLogs);

        // The request may reach the third peer a moment later than its confirmation reaches the asker.
        var tries = 0;
        // A line logged before this peer has learned of the request would not be relayed, so
        // "Broken" below must not be sent until one "Ready" has arrived.
        session.StepUntil(() =>
        {
            other.Run(() => Log.Info($"Ready {tries++}"));
            return asker.CountInLog("From Client 2: Ready") > 0;
        });
        asker.Run(() => Log.Info("Mine"));
        // Logged away from the peer's own thread and not awaited; the wait for the text below
        // covers its arrival.
        host.Run(() => Task.Run(() => Log.Warning("On a pool thread")));
        other.AllowInLog("Broken");
        other.Run(() => Log.Write(new LogMessage("Broken ", " at Door.Open()\n", LogLevel.Error)));

        asker.WaitForLog("From Server 0: On a pool thread\n");
        asker.WaitForLog("From Client 2: Broken");
        // Both texts of the message end up in the condition, each trimmed and on its own line, and
        // the entry's second field stays empty.
        Assert.Contains(
            new LogManager.LogEntry("From Client 2: Broken\nat Door.Open()\n", "", LogLevel.Error),
            asker.Get(() => LogManager.Instance!.LogHistory));
        // The asker's own line appears once, so it is not relayed back to it, and the two peers
        // that did not ask received nothing.
        Assert.Equal((1, 0, 0), (asker.CountInLog("Mine"), host.CountInLog("From "), other.CountInLog("From ")));
    }

    [Fact]
    public void APeersLongMessageIsRelayedAndKeptCutShort()
    {
        using var session = new TestSession();
        session.Host(session.StartApplication("Host"));
        var asker = session.Join(session.StartApplication("Asker"));
        var talker = session.Join(session.StartApplication("Talker"));
        asker.Run(() => RemoteLogBridge.Instance!.RequestLogs = true);
        asker.WaitUntil(() => RemoteLogBridge.Instance!.RequestLogs);
        var tries = 0;
        session.StepUntil(() =>
        {
            talker.Run(() => Log.Info($"Ready {tries++}"));
            return asker.CountInLog("From Client 2: Ready") > 0;
        });

        // Both texts have 1,048,576 characters, so each alone is far above the limits.
        talker.Run(() => Log.Write(new LogMessage($"Long {new string('x', 1 << 20)}", new string('y', 1 << 20), LogLevel.Warning)));
        asker.WaitForLog("From Client 2: Long xxx");

        var kept = asker.Get(() => LogManager.Instance!.LogHistory).Single(entry => entry.Condition.Contains("Long"));
        // The lower bound shows that the text was cut at the relay's limit and not dropped; the
        // upper one is the most that an entry may hold.
        Assert.InRange(kept.Condition.Length, RemoteLogBridge.LongestText, LogManager.LongestEntryText);
        Assert.EndsWith("…", kept.Condition.TrimEnd());
    }

    [Fact]
    public void EachSessionGetsItsOwnManagers()
    {
        using var session = new TestSession();
        var host = session.Host(session.StartApplication("Host"));
        host.Run(() =>
        {
            // The request is switched on first, so that a bridge surviving the shutdown would give
            // itself away in the second session.
            RemoteLogBridge.Instance!.SetRequestLogs();
            Peer.Network.Shutdown();
            // Checked within the same Run, so the instance has to be gone as soon as Shutdown
            // returns.
            Assert.Null(RemoteLogBridge.Instance);
        });

        session.Host(host);

        Assert.False(host.Get(() => RemoteLogBridge.Instance!.RequestLogs));
    }
}
