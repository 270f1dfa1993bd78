using System.Buffers.Binary;
using System.Reflection;
using CsCheck;
using Engine;
using Harness;
using Runtime.Alignment;
using Runtime.Logging;
using Runtime.Player;
using Scenario.Tests.Assets;
using Scenario.Tests.Objects;
using static Scenario.Tests.Tools.SprayCorner;

namespace Scenario.Tests.Session;

/// <summary>
/// A tampered guest sends the messages of a real session, changed, as fast as it can. The host neither fails nor
/// writes its log without bound, and goes on serving the others.
/// </summary>
public sealed class MutatedMessageTests : IDisposable
{
    // Seconds of mutants; longer by hand, with the variable set.
    private const double DefaultSeconds = 3;
    private const string SecondsVariable = "MIRENDO_FUZZ_SECONDS";
    private const int PerFrame = 64;

    // What the host may log about the guest in each window: warnings, errors and information, each with its summary,
    // and a little for the lines that the host writes of its own accord.
    private const int MostLinesPerWindow = 10 + 100 + 2 + 20;

    // What the host writes of its own accord when a guest leaves and joins again.
    private const int HostsLinesPerRejoin = 4;

    // Errors that name what a guest asked for, as they are to.
    private static readonly string[] GuestsErrors =
        ["No networked template has the hash", "is not a representation"];

    private static readonly uint[] Extremes = [0, uint.MaxValue, int.MaxValue, 0x7FC00000, 0x7F800000, 0x80];

    private readonly ShowroomSession _room = new();

    private TestSession Session => _room.Session;

    public void Dispose() => _room.Dispose();

    [Fact]
    public void TheHostOutlastsMutantsOfWhatItsGuestsSend()
    {
        var real = RecordRealSession();
        Assert.Superset(new HashSet<string> { "Hello", "Change", "Call", "Named" }, real.Select(WireTap.KindOf).ToHashSet());
        var seconds = double.TryParse(Environment.GetEnvironmentVariable(SecondsVariable), out var set)
            ? set
            : DefaultSeconds;
        var linesBefore = _room.Host.Get(() => Peer.Engine.Log.Messages.Count);
        Array.ForEach(GuestsErrors, _room.Host.AllowInLog);

        // Whoever reads the others' logs is shown what a guest says in its own, an error included, under its name.
        _room.Ada.AllowInLog("From Client ");
        var (sent, rejoined) = (0L, 0);

        Mutants(real).Array[PerFrame].Sample(
            batch =>
            {
                // A mutant can be a goodbye, after which the guest knocks again, as a tampered one would.
                if (!_room.Ben.Get(() => Peer.Network.IsConnectedClient))
                {
                    Session.Join(_room.Ben);
                    rejoined++;
                }

                _room.Ben.Run(() => Array.ForEach(batch, message => WireTap.SendToServer(message)));
                Session.Step();
                sent += batch.Length;
                Assert.Equal("", _room.Host.Get(() => string.Join('\n', Peer.Engine.Log.Messages
                    .Where(message => message.IsFailure && !GuestsErrors.Any(message.Text.Contains))
                    .Select(message => message.Text))));
            },
            iter: long.MaxValue,
            time: (int)Math.Ceiling(seconds),
            threads: 1);

        var lines = _room.Host.Get(() => Peer.Engine.Log.Messages.Count) - linesBefore;
        var windows = 2 + (int)(seconds * 1000 / 10_000);
        Console.WriteLine($"{sent} mutants, {rejoined} rejoins, {lines} lines in the host's log");
        Assert.InRange(sent, PerFrame, long.MaxValue);
        // A guest that knocks again is counted by its address, so coming back does not buy it more lines; what is
        // left is the few that the host writes of its own accord about each join and leave.
        Assert.InRange(lines, 0, windows * MostLinesPerWindow + rejoined * HostsLinesPerRejoin);

        // The others are served as before, both ways. What valid mutants asked for, such as a whole other scene, may
        // have changed the room meanwhile.
        _room.Ada.Run(() => Location.ClientLocation!.SendReceiveLocationNameOnServerRpc("Still here"));
        _room.Host.WaitUntil(() => Location.Of(1)?.Name.Value == "Still here");
        _room.Host.Run(() => Location.Of(1)!.Name.Value = "Served");
        _room.Ada.WaitUntil(() => Location.ClientLocation!.Name.Value == "Served");
    }

    // Mutated messages: a real one, changed in one to four places.
    private static Gen<byte[]> Mutants(List<byte[]> real) => Gen.Select(
        Gen.Int[0, real.Count - 1],
        Gen.Select(Gen.Int[0, 5], Gen.Double[0, 1], Gen.UInt).Array[1, 4],
        (index, edits) => edits.Aggregate(real[index], (message, edit) => Apply(message, edit, real)));

    private static byte[] Apply(byte[] message, (int Kind, double Where, uint Value) edit, List<byte[]> real)
    {
        var at = Math.Min(message.Length - 1, (int)(edit.Where * message.Length));
        byte[] mutant = [.. message];
        switch (edit.Kind)
        {
            case 0:
                // Never empty: an empty message is the stream's goodbye.
                return mutant[..Math.Max(1, at)];
            case 1:
                mutant[at] ^= (byte)(1 << (int)(edit.Value % 8));
                return mutant;
            case 2:
                return [.. mutant[..at], (byte)edit.Value, .. mutant[at..]];
            case 3:
                var bytes = new byte[4];
                BinaryPrimitives.WriteUInt32LittleEndian(bytes, Extremes[edit.Value % Extremes.Length]);
                return [.. mutant[..at], .. bytes, .. mutant[Math.Min(mutant.Length, at + 4)..]];
            case 4:
                var other = real[(int)(edit.Value % real.Count)];
                return [.. mutant[..Math.Max(1, at)], .. other[(int)(edit.Value % other.Length)..]];
            default:
                mutant[at] = (byte)edit.Value;
                return mutant;
        }
    }

    /// <summary>
    /// What the guests send while one joins again, carries, sprays, undoes, names its place and relays its log.
    /// </summary>
    private List<byte[]> RecordRealSession()
    {
        List<byte[]> real = [];
        var tap = _room.Host.Keep(() => WireTap.Record(real));
        var ben = _room.Ben;
        ben.Run(() => Peer.Network.Shutdown());
        Session.Join(ben).WaitUntil(() => Location.ClientLocation is not null);
        ben.Run(() => Peer.Engine.Step());

        _room.Grab(ben, "Chair");
        _room.Move(ben, new Vector3(0.2f, 0, 0.1f));
        _room.Release(ben);
        ben.Run(() => SpawnCan());
        Session.WaitUntilAll(() => SampleAssets.HasSettled && SampleAssets.LastSpawned.Find<SprayCanRig>() is not null);
        ben.Run(() => Rig.Sync!.RequestDraw(1));
        Session.WaitUntilAll(() => Rig.Sync!.HasDrawer);
        ben.Run(() =>
        {
            var sync = Rig.Sync!;
            Vector3[] samples = [OnBackWall, OnSideWall, OnSideWall + Vector3.Up];
            typeof(SketchNetworkSync).GetMethod("SendSubmitStrokeRpc", BindingFlags.Instance | BindingFlags.NonPublic)!
                .Invoke(sync, [new SketchStrokeData(2, 0, 0.05f, samples, [.. samples.Select(_ => Vector3.Back)])]);
            sync.PublishCanPose(new CanPose(OnBackWall, Quaternion.Identity, 1));
            sync.ReleaseDraw();
            sync.RequestUndo();
            sync.RequestRedo();
            Location.ClientLocation!.SendReceiveLocationNameOnServerRpc("Showroom");
            Location.ClientLocation!.SendChangeLocationOwnerOnServerRpc(0);
        });
        Session.WaitUntilAll(() => Location.ClientLocation!.Name.Value == "Showroom");

        // A guest that reads the others' logs has every other peer send it theirs.
        _room.Ada.Run(() => RemoteLogBridge.Instance!.RequestLogs = true);
        _room.Ada.WaitUntil(() => RemoteLogBridge.Instance!.RequestLogs);
        ben.Run(() => Log.Info("A line for the others"));
        _room.Ada.WaitForLog("A line for the others");
        _room.Host.Run(() => tap.Value.Dispose());
        return real;
    }
}
