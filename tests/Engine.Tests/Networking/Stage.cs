using Engine.Networking;
using Engine.Physics;
using Harness;

namespace Engine.Tests.Networking;

/// <summary>The templates of the networking tests, and shorthands for use inside a peer.</summary>
internal static class Stage
{
    public static readonly Template Player = Make("Player");
    public static readonly Template Box = Make("Box");
    public static readonly Template Room = Make("Room", outlivesOwner: true);

    public static readonly Template Head =
        Make("Head", root => root.Add(new NetworkTransform { Authority = TransformAuthority.Owner }));

    public static readonly Template Ball = Make("Ball", root =>
    {
        root.Add<SphereCollider>();
        root.Add(new Rigidbody { IsKinematic = false, UseGravity = true });
        root.Add<NetworkTransform>();
        root.Add<NetworkRigidbody>();
    });

    public static NetworkManager Network => Peer.Network;

    /// <summary>Everything that peers have to agree on, as text.</summary>
    public static string State => string.Join('\n', Network.SpawnedObjects.Values
        .OrderBy(spawned => spawned.Id)
        .Select(spawned => spawned.SceneObject.Get<Probe>().State)
        .Append(string.Join(' ', Network.ConnectedClientIds)));

    public static Peer NewPeer(this TestSession session, string name)
    {
        var peer = session.AddPeer(name);
        peer.Run(() =>
        {
            var root = new SceneObject("Network");
            root.Add<UdpTransport>();
            root.Add(new NetworkManager { PlayerTemplate = Player, Templates = [Box, Room, Head, Ball] });
        });
        return peer;
    }

    public static void WaitForAgreement(this TestSession session) =>
        session.StepUntil(() => session.Peers.Select(peer => peer.Get(() => State)).Distinct().Count() == 1);

    public static Probe Spawn(Template template, ulong owner = 0)
    {
        var root = template.Instantiate();
        root.Get<NetworkObject>().Spawn(owner);
        return root.Get<Probe>();
    }

    public static bool Has(string name) => Network.SpawnedObjects.Values.Any(spawned => spawned.Name == name);

    public static Probe The(string name) =>
        Network.SpawnedObjects.Values.Single(spawned => spawned.Name == name).SceneObject.Get<Probe>();

    // The probe comes before the network object, to show that their order does not matter.
    private static Template Make(string name, Action<SceneObject>? finish = null, bool outlivesOwner = false) =>
        new(name, root =>
        {
            root.Add<Probe>();
            root.Add(new NetworkObject { OutlivesOwner = outlivesOwner });
            finish?.Invoke(root);
        });
}
