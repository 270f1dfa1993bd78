using System.Diagnostics;
using Engine;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Runtime.Voice;

namespace Benchmarks;

/// <summary>
/// What one client's user does and sees: all look about, the first few carry a chair round a square, and the very
/// first talk as well. It runs inside that client.
/// </summary>
internal sealed class Attendee(int index)
{
    public const int Movers = 8;
    public const int Talkers = 4;

    private const double LegSeconds = 0.61;
    private const float LegMetres = 0.4f;

    // Well above the jitter of a sliding body, which would pass for a turn and flatter the delay.
    private const float LeastStride = 1e-3f;

    private static readonly Vector3[] Legs = [Vector3.Right, Vector3.Forward, Vector3.Left, Vector3.Back];

    private static ScriptedDevice Device => (ScriptedDevice)XrSystem.Device!;

    private static ScriptedAudio Audio => ScriptedAudio.Current;

    /// <summary>Every user is in a place of their own, so that each hears every voice.</summary>
    public void Prepare()
    {
        ScriptedDevice.Install();
        ScriptedAudio.Install().Hertz = 300 + 100 * index;
        (GameSettings.UserName, GameSettings.LocationIdSuffix) = ($"User {index}", $"{index}");
        MessageManager.Current.SkipsPrompts = true;
    }

    /// <summary>Takes part for that many laps from the given timestamp on, and lets go at the end.</summary>
    public async Task<Observations> TakePartAsync(long start, int laps)
    {
        MessageManager.Current.Clear();
        NavbarDocument.Instance!.SceneObject.Get<DocumentInteractable>().Hide();
        Presence.Instance!.ShowVirtualWorld();
        new VoiceSource().VoiceRecording = index < Talkers;
        var grip = index < Movers ? await GrabAsync() : default;
        await Wait.Until(() => Stopwatch.GetTimestamp() >= start);

        var chairs = Enumerable.Range(0, Movers).Select(i => Warehouse.Chair(i).Transform).ToArray();
        var (made, shown) = (new List<long>(), Array.ConvertAll(chairs, _ => new List<Turn>()));
        var lowest = Array.ConvertAll(chairs, chair => Vector3.Dot(chair.Position, Legs[0]));
        var (received, sent) = (Peer.Network.Transport.BytesReceived, Peer.Network.Transport.BytesSent);
        var (legs, seconds, samples, voiced) = (laps * Legs.Length, 0.0, 0, 0);
        var waiting = new WaitForCore();
        Audio.Left.Clear();
        Audio.Right.Clear();
        while ((seconds = Stopwatch.GetElapsedTime(start).TotalSeconds) < (legs + 1) * LegSeconds)
        {
            Device.Head = Device.Head with { Rotation = Quaternion.Euler(0, 40 * (float)Math.Sin(seconds + index), 0) };
            if (index < Movers)
            {
                var legsGone = Math.Clamp(seconds / LegSeconds - (double)index / Movers, 0, legs);
                Device.Right.MoveTo(grip + PointOnSquare(legsGone));
                while (made.Count < legs && (legsGone - made.Count) * LegMetres > LeastStride)
                {
                    made.Add(Stopwatch.GetTimestamp());
                }
            }

            // What the frame has drawn is what its user sees.
            await Wait.EndOfFrame();
            var now = Stopwatch.GetTimestamp();
            for (var i = 0; i < Movers; i++)
            {
                if (i != index && shown[i].Count < legs)
                {
                    See(i, now);
                }
            }

            samples += Audio.Left.Count;
            voiced += Audio.Left.Count(sample => sample != 0);
            Audio.Left.Clear();
            Audio.Right.Clear();
            await Wait.NextFrame();
        }

        Device.Right.Release(HandButtons.Grip);
        new VoiceSource().VoiceRecording = false;
        return new Observations(
            made,
            shown,
            legs,
            (Peer.Network.Transport.BytesReceived - received) / seconds,
            (Peer.Network.Transport.BytesSent - sent) / seconds,
            (double)voiced / Math.Max(1, samples),
            waiting.TakeShares());

        // A copy has set out on the next leg once it has gone a stride that way from the farthest back that it has been
        // since its last turn. Two legs before, it went the other way, and a copy that trails its mover has not quite
        // come back that far when the turn is made: a stride counted from the corner would be counted too soon.
        void See(int chair, long now)
        {
            var along = Vector3.Dot(chairs[chair].Position, Legs[shown[chair].Count % Legs.Length]);
            if (along <= lowest[chair] + LeastStride)
            {
                lowest[chair] = Math.Min(lowest[chair], along);
                return;
            }

            shown[chair].Add(new Turn(now, shown[chair].Count % Legs.Length));
            lowest[chair] = Vector3.Dot(chairs[chair].Position, Legs[shown[chair].Count % Legs.Length]);
        }
    }

    private static Vector3 PointOnSquare(double legsGone)
    {
        var (point, leg) = (Vector3.Zero, (int)legsGone % Legs.Length);
        for (var i = 0; i < leg; i++)
        {
            point += Legs[i];
        }

        return LegMetres * (point + (float)(legsGone % 1) * Legs[leg]);
    }

    private async Task<Vector3> GrabAsync()
    {
        var chair = Warehouse.Chair(index);
        Device.Right.MoveTo(chair.Transform.Position);
        await Wait.Until(() => chair.Get<Interactable>().IsHovered);
        Device.Right.Press(HandButtons.Grip);
        await Wait.Until(() => chair.Get<Interactable>().IsSelected);
        return chair.Transform.Position;
    }

    /// <summary>
    /// The delay of each leg of every mover's square as each other client saw it. A leg pairs with the first turn
    /// that way which a client saw once the mover had made it, and not with the turn of the same ordinal: a turn seen
    /// where there was none, or one missed, would shift every pair after it. A leg that a client never saw counts as
    /// one that never arrived.
    /// </summary>
    public static IEnumerable<double> Delays(Observations[] seen) =>
        from mover in Enumerable.Range(0, Math.Min(Movers, seen.Length))
        from other in seen
        where !ReferenceEquals(other, seen[mover])
        from leg in Enumerable.Range(0, other.Legs)
        select DelayOf(leg, seen[mover].Made, other.Shown[mover]);

    private static double DelayOf(int leg, List<long> made, List<Turn> shown)
    {
        if (leg >= made.Count)
        {
            return double.PositiveInfinity;
        }

        foreach (var turn in shown)
        {
            if (turn.Leg == leg % Legs.Length && turn.At >= made[leg])
            {
                return Stopwatch.GetElapsedTime(made[leg], turn.At).TotalMilliseconds;
            }
        }

        return double.PositiveInfinity;
    }

    /// <summary>When a client had drawn a chair a stride out on a new leg, and which of the square's four it was.</summary>
    public readonly record struct Turn(long At, int Leg);

    /// <param name="Made">
    /// When this user's hand, if it carries a chair, set that chair a stride out on each new leg.
    /// </param>
    /// <param name="Shown">For each moved chair, the turns that this client had drawn it make.</param>
    /// <param name="VoicedShare">The share of the speaker's samples that were not silence.</param>
    /// <param name="MainThread">
    /// The shares of the time that this client's main thread ran, and was ready but waited for a core.
    /// </param>
    public sealed record Observations(
        List<long> Made,
        List<Turn>[] Shown,
        int Legs,
        double ReceivedPerSecond,
        double SentPerSecond,
        double VoicedShare,
        (double Ran, double Waited) MainThread);
}
