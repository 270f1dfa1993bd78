using System.Diagnostics;
using System.Runtime;
using Engine;
using Harness;

namespace Benchmarks;

/// <summary>
/// A server and up to 64 clients on the loopback address, with 500 placed objects, 8 of them being moved and 4 users
/// talking. A move has reached a client when it has drawn its copy of the chair a stride out on the leg that the
/// mover's hand set out on, and the delay runs from the moment the hand was put there.
/// </summary>
internal sealed class SessionBenchmark : IBenchmark
{
    private const int WarmUpLaps = 2;
    private const int LeastWarmUps = 2;
    private const int MostWarmUps = 12;

    // Each client is a copy of the code of its own, compiled and then compiled again, hotter, by the runtime's
    // background compiler; on its own device that happens once, in its first seconds. The clients warm up until the
    // compiler has gone quiet, so that what is measured is what their traffic costs.
    private const double QuietCompilerShare = 0.02;
    private const int MeasuredLaps = 4;
    private const double SecondsToTakeHold = 2;
    private const double SecondsToSettle = 3;

    private static readonly int[] ClientCounts = [8, 16, 32, 64];
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(20);

    public string Name => "session";

    public void Run(Report report)
    {
        using var portal = new TestPortal();
        using var server = new ServerProcess(portal.Address);
        using var session = new TestSession();
        var clients = new List<Client>();
        try
        {
            MeasureAsync(report, server, clients, () => new Client(session, clients.Count, portal.Address))
                .WaitAsync(Patience).GetAwaiter().GetResult();
        }
        finally
        {
            clients.ForEach(client => client.Dispose());
        }
    }

    private static async Task MeasureAsync(
        Report report, ServerProcess server, List<Client> clients, Func<Client> start)
    {
        clients.Add(start());
        var stored = await clients[0].GetAsync(Warehouse.StoreAsync);
        await clients[0].JoinAsync(server.Port, isFurnished: false);
        await clients[0].GetAsync(() => Warehouse.FurnishAsync(stored));

        foreach (var count in ClientCounts)
        {
            var joining = new List<Task>();
            while (clients.Count < count)
            {
                clients.Add(start());
                joining.Add(clients[^1].JoinAsync(server.Port, isFurnished: true));
            }

            await Task.WhenAll(joining);
            report.Note($"{count} clients: warm-up laps", WarmUpLaps * await WarmUpAsync(clients), "");
            server.TakeFigures();
            var (watch, busy, paused) = (Stopwatch.StartNew(), Environment.CpuUsage.TotalTime, GC.GetTotalPauseDuration());
            var compiling = JitInfo.GetCompilationTime();
            var seen = await TakePartAsync(clients, MeasuredLaps);
            var (tickShare, cores, serverWaited) = server.TakeFigures();
            var compiled = (JitInfo.GetCompilationTime() - compiling) / watch.Elapsed;

            report.Note(
                $"{count} clients: each receives", Math.Round(seen.Average(one => one.ReceivedPerSecond)), "B/s");
            report.Note($"{count} clients: each sends", Math.Round(seen.Average(one => one.SentPerSecond)), "B/s");
            var clientCores = (Environment.CpuUsage.TotalTime - busy) / watch.Elapsed;
            report.Note($"{count} clients: each uses", clientCores / count, "cores");
            report.AtMost($"{count} clients: the server uses", cores, 1, "cores");
            report.AtLeast($"{count} clients: the server keeps its tick", 100 * tickShare, 99, "%");
            report.Note($"{count} clients: each one's frames use", seen.Average(one => one.MainThread.Ran), "cores");

            // What the machine adds: a busy one keeps threads that are ready waiting for a core.
            var collected = (GC.GetTotalPauseDuration() - paused) / watch.Elapsed;
            report.Note($"{count} clients: the machine's load, over a minute", WaitForCore.LoadAverage(), "threads");
            report.Note($"{count} clients: the machine's cores for us", Environment.ProcessorCount, "");
            report.Note($"{count} clients: the server waited for a core", 100 * serverWaited, "%");
            report.Note($"{count} clients: a client waited for a core", 100 * seen.Average(one => one.MainThread.Waited), "%");
            report.Note($"{count} clients: all clients stood still to collect garbage", 100 * collected, "%");
            report.Note($"{count} clients: the clients' code was being compiled", 100 * compiled, "% of a core");
            ReportMotion(report, seen);
        }

        report.AtMost("farthest that any object ends from the first client's", await SpreadAsync(clients), 1, "mm");
        report.AtMost("a late joiner with the assets is complete", await RejoinAsync(clients, server.Port), 5, "s");
    }

    /// <summary>Returns how many rounds of laps it took.</summary>
    private static async Task<int> WarmUpAsync(List<Client> clients)
    {
        for (var rounds = 1; ; rounds++)
        {
            var (watch, compiling) = (Stopwatch.StartNew(), JitInfo.GetCompilationTime());
            await TakePartAsync(clients, WarmUpLaps);
            var share = (JitInfo.GetCompilationTime() - compiling) / watch.Elapsed;
            if ((rounds >= LeastWarmUps && share < QuietCompilerShare) || rounds == MostWarmUps)
            {
                return rounds;
            }
        }
    }

    private static Task<Attendee.Observations[]> TakePartAsync(IEnumerable<Client> clients, int laps)
    {
        var start = Stopwatch.GetTimestamp() + (long)(SecondsToTakeHold * Stopwatch.Frequency);
        return Task.WhenAll(
            clients.Select((client, index) => client.GetAsync(() => new Attendee(index).TakePartAsync(start, laps))));
    }

    private static void ReportMotion(Report report, Attendee.Observations[] seen)
    {
        var delays = Attendee.Delays(seen).Order().ToArray();

        var label = $"{seen.Length} clients";
        report.Note($"{label}: a move reaches the others, soonest", delays[0], "ms");
        report.Note($"{label}: a move reaches the others, median", delays[delays.Length / 2], "ms");
        report.AtMost(
            $"{label}: a move reaches the others, 99th percentile", delays[delays.Length * 99 / 100], 100, "ms");
        report.Note($"{label}: voices fill at least", 100 * seen.Min(one => one.VoicedShare), "%");
    }

    private static async Task<double> SpreadAsync(List<Client> clients)
    {
        var positions = await Task.WhenAll(clients.Select(client => client.GetAsync(async () =>
        {
            await Wait.RealSeconds(SecondsToSettle);
            return Warehouse.Positions();
        })));
        return 1000 * positions.Max(own => own.Zip(positions[0], Vector3.Distance).Max());
    }

    // The last client has the assets from its first visit, and comes back while the others are at work.
    private static async Task<double> RejoinAsync(List<Client> clients, ushort port)
    {
        await clients[^1].GetAsync(() =>
        {
            Peer.Network.Shutdown();
            return Task.FromResult(true);
        });
        var others = TakePartAsync(clients.SkipLast(1), laps: 2);
        await Task.Delay(TimeSpan.FromSeconds(SecondsToTakeHold));
        var duration = await clients[^1].JoinAsync(port, isFurnished: true);
        await others;
        return duration.TotalSeconds;
    }
}
