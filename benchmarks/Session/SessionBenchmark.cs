using System.Diagnostics;
using Engine;
using Engine.Networking;
using Harness;

namespace Benchmarks;

/// <summary>
/// A server and up to 64 clients on the loopback address, with 500 placed objects. Two clients are the whole
/// application: they furnish the session, talk, check that they agree on where everything is and join late. The others
/// are light clients, each a user's traffic, whose head and hands move on every tick. Every user is in a place of
/// their own, so each hears every voice. One user in eight talks at once, and the two whole ones always do: a large
/// review splits into groups of about eight around parts of the building, and in each one person speaks at a time. A
/// move has reached another client when its socket has delivered it there, and the delay runs from the tick that its
/// mover wrote into it.
/// </summary>
internal sealed class SessionBenchmark : IBenchmark
{
    private const int WholeClients = 2;
    private const int UsersToATalker = 8;
    private const double SecondsToWarmUp = 3;
    private const double SecondsToMeasure = 10;
    private const double SecondsToSettle = 3;

    private static readonly int[] ClientCounts = [8, 16, 32, 64];
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(20);

    public string Name => "session";

    public void Run(Report report)
    {
        using var portal = new TestPortal();
        using var server = new ServerProcess(portal.Address);
        using var session = new TestSession();
        var (clients, lights) = (new List<Client>(), new List<LightClient>());
        try
        {
            MeasureAsync(report, server, clients, lights, () => new Client(session, clients.Count, portal.Address))
                .WaitAsync(Patience).GetAwaiter().GetResult();
        }
        finally
        {
            lights.ForEach(light => light.Dispose());
            clients.ForEach(client => client.Dispose());
        }
    }

    private static async Task MeasureAsync(
        Report report, ServerProcess server, List<Client> clients, List<LightClient> lights, Func<Client> start)
    {
        clients.Add(start());
        var stored = await clients[0].GetAsync(Warehouse.StoreAsync);
        await clients[0].JoinAsync(server.Port, isFurnished: false);
        await clients[0].GetAsync(() => Warehouse.FurnishAsync(stored));
        clients.Add(start());
        await clients[1].JoinAsync(server.Port, isFurnished: true);
        var layout = new LightClient.AvatarLayout(await clients[0].GetAsync(LightClient.DescribeAsync));
        var place = new LightClient.PlaceLayout(await clients[0].GetAsync(LightClient.DescribePlaceAsync));
        await Task.WhenAll(clients.Select(client => client.GetAsync(Attendee.TalkAsync)));

        foreach (var count in ClientCounts)
        {
            // The server lets one address keep only a few links waiting for admission, so they knock a few at a time.
            while (WholeClients + lights.Count < count)
            {
                var knocking = Math.Min(ServerSession.MaxApplicantsPerAddress, count - WholeClients - lights.Count);
                lights.AddRange(Enumerable.Range(lights.Count, knocking)
                    .Select(index => new LightClient(layout, place, WholeClients + index, server.Port)));
                await Task.WhenAll(lights.TakeLast(knocking).Select(light => light.Joined));
            }

            var talkers = Math.Max(WholeClients, count / UsersToATalker);
            for (var i = 0; i < lights.Count; i++)
            {
                lights[i].IsTalking = i < talkers - WholeClients;
            }

            await Task.Delay(TimeSpan.FromSeconds(SecondsToWarmUp));
            lights.ForEach(light => light.TakeFigures());
            server.TakeFigures();
            var (watch, busy, drops) = (Stopwatch.StartNew(), Environment.CpuUsage.TotalTime, DatagramDrops.Read());
            await Task.Delay(TimeSpan.FromSeconds(SecondsToMeasure));
            var figures = lights.Select(light => light.TakeFigures()).ToArray();
            drops = DatagramDrops.Read() - drops;
            var (tickShare, cores, serverWaited, serverOvertaken) = server.TakeFigures();
            var processCores = (Environment.CpuUsage.TotalTime - busy) / watch.Elapsed;

            var label = $"{count} clients";
            report.Note($"{label}: each light one receives", Math.Round(figures.Average(f => f.Received / f.Seconds)), "B/s");
            report.Note($"{label}: each light one sends", Math.Round(figures.Average(f => f.Sent / f.Seconds)), "B/s");
            report.Note($"{label}: users talking at once", talkers, "");
            report.Note($"{label}: a light one talking sends", Rate(figures.Where(f => f.VoiceSent > 0), f => f.VoiceSent), "voice frames/s");
            report.Note($"{label}: a voice frame, encoded", lights[0].VoicePacketBytes, "B");
            report.Note($"{label}: each light one hears", Rate(figures, f => f.VoiceHeard), "voice frames/s");
            report.Note($"{label}: a light one's thread uses", figures.Average(f => f.Thread.Ran / f.Seconds), "cores");
            var waited = figures.Average(f => f.Thread.Waited / f.Seconds);
            report.Note($"{label}: a light one's thread waited for a core", 100 * waited, "%");
            report.Note($"{label}: all clients in this process use", processCores, "cores");
            report.AtMost($"{label}: the server uses", cores, 1, "cores");
            report.AtLeast($"{label}: the server keeps its tick", 100 * tickShare, 99, "%");
            report.Note($"{label}: the server waited for a core", 100 * serverWaited, "%");
            report.Note($"{label}: the machine's load, over a minute", WaitForCore.LoadAverage(), "threads");
            report.Note($"{label}: the machine's cores for us", Environment.ProcessorCount, "");
            report.Note($"{label}: datagrams dropped for a full receive buffer, on the machine", drops.ReceiveBufferFull, "");
            report.Note($"{label}: datagrams dropped for a full send buffer, on the machine", drops.SendBufferFull, "");
            report.Note($"{label}: packets dropped for a core's full queue, on the machine", drops.QueueFull, "");
            ReportMotion(report, label, figures, serverOvertaken);
        }

        report.AtMost("farthest that any object ends from the first client's", await SpreadAsync(clients), 1, "mm");
        report.AtMost("a late joiner with the assets is complete", await RejoinAsync(clients, server.Port), 5, "s");
    }

    private static double Rate(IEnumerable<LightClient.Figures> figures, Func<LightClient.Figures, long> count) =>
        figures.Select(f => count(f) / f.Seconds).DefaultIfEmpty(0).Average();

    // Every light client hears every move of every other; one that it never heard reached it with the next that it did.
    private static void ReportMotion(
        Report report, string label, LightClient.Figures[] figures, long serverOvertaken)
    {
        var delays = new long[figures[0].Delays.Length];
        foreach (var one in figures)
        {
            for (var i = 0; i < delays.Length; i++)
            {
                delays[i] += one.Delays[i];
            }
        }

        var all = delays.Sum();
        var (heard, lost) = (figures.Sum(one => one.Heard), figures.Sum(one => one.Lost));
        report.Note($"{label}: moves sent by the light ones", figures.Sum(one => one.Moves), "");
        report.Note($"{label}: moves that others heard", heard, "");
        var (expected, overtaken) = (Math.Max(1, heard + lost), figures.Sum(one => one.Overtaken));
        report.Note($"{label}: moves missing between two heard, all told", 100.0 * lost / expected, "%");
        report.Note($"{label}: of them, came after a newer one of their part and dropped", 100.0 * overtaken / expected, "%");
        // A move that the server dropped is missed by every other light client; nearly all of them are light ones.
        var atServer = serverOvertaken * (figures.Length - 1);
        report.Note($"{label}: of them, came to the server after a newer one and dropped", 100.0 * atServer / expected, "%");
        var skipped = figures.Sum(one => one.Skipped) * (figures.Length - 1);
        report.Note($"{label}: of them, never made by a mover late for its tick", 100.0 * skipped / expected, "%");
        report.Note($"{label}: a move reaches the others, median", Percentile(0.5), "ms");
        report.AtMost($"{label}: a move reaches the others, 99th percentile", Percentile(0.99), 100, "ms");

        double Percentile(double share)
        {
            var (wanted, seen) = ((long)Math.Ceiling(share * all), 0L);
            for (var i = 0; i < delays.Length; i++)
            {
                if ((seen += delays[i]) >= wanted)
                {
                    return i == delays.Length - 1 ? double.PositiveInfinity : (i + 1) * LightClient.DelayStep;
                }
            }

            return double.PositiveInfinity;
        }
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

    // The last whole client has the assets from its first visit, and comes back while the light ones move.
    private static async Task<double> RejoinAsync(List<Client> clients, ushort port)
    {
        await clients[^1].GetAsync(() =>
        {
            Peer.Network.Shutdown();
            return Task.FromResult(true);
        });
        var duration = await clients[^1].JoinAsync(port, isFurnished: true);
        return duration.TotalSeconds;
    }
}
