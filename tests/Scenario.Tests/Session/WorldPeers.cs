/*
 * Starts peers that play offline in a named place, each with its own scripted headset. HostIn and
 * JoinIn run Prepare first, so the settings and the device are there before the session hosts or
 * joins, and Settled then waits for the peer's client location, without which Here would be null.
 */
using Engine;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Data;

namespace Scenario.Tests.Session;

/// <summary>Users with scripted headsets who meet in named places. The properties are read inside a peer.</summary>
internal static class WorldPeers
{
    public static ScriptedDevice Device => (ScriptedDevice)XrSystem.Device!;

    public static Transform Room => XrOrigin.Current!.Transform;

    public static Transform WorldOffset => AlignmentLocomotion.Instance!.WorldOffset;

    public static Location Here => Location.ClientLocation!;

    public static Peer HostIn(this TestSession session, string place, string name) =>
        Settled(session.Host(session.Prepare(place, name)));

    public static Peer JoinIn(this TestSession session, string place, string name) =>
        Settled(session.Join(session.Prepare(place, name)));

    private static Peer Prepare(this TestSession session, string place, string name)
    {
        var peer = session.StartApplication(name);
        // Run executes this inside the new peer, so the settings, the device and Presence are that
        // peer's own.
        peer.Run(() =>
        {
            (GameSettings.OfflineMode, GameSettings.LocationIdSuffix) = (true, place);
            ScriptedDevice.Install();
            Presence.Instance!.ShowVirtualWorld();
        });
        return peer;
    }

    private static Peer Settled(Peer peer)
    {
        peer.WaitUntil(() => Location.ClientLocation is not null);
        return peer;
    }
}
