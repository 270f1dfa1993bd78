/*
 * Captures what one peer shows of the session, so that peers can be compared and leftovers found.
 * Take runs inside a peer and gathers texts for the facts, poses by name, and whatever FindHeld
 * complains about. DifferencesFrom then compares two such views outside of the engine: facts must
 * be equal as text, poses only within a tolerance. Facts are compared as sets, which hides
 * duplicates, so the numbers are compared too. Held is not part of that comparison and has to be
 * examined on its own.
 */
using System.Collections;
using System.Reflection;
using Engine;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using Harness;
using Runtime.AssetManagement;
using Runtime.Player;

using static Scenario.Tests.Assets.SampleAssets;
using static Scenario.Tests.Endurance.RestlessUser;

namespace Scenario.Tests.Endurance;

/// <summary>The session as one peer shows it.</summary>
/// <param name="Facts">Objects, owners, replicated state and strokes, which have to be equal on every peer.</param>
/// <param name="Poses">Of each placed object, door and ruler point, by name.</param>
/// <param name="Held">All that is still locked, held or loading here.</param>
internal sealed record SessionView(List<string> Facts, (string Name, Pose Pose)[] Poses, List<string> Held)
{
    /// <summary>
    /// A part may be off by up to a thousandth in position and a tenth of a degree in rotation
    /// before it counts as different.
    /// </summary>
    private const float Metres = 0.001f;
    private const float Degrees = 0.1f;

    /// <summary>Inside a peer: its view.</summary>
    public static SessionView Take()
    {
        var objects = Peer.Network.SpawnedObjects.Values.OrderBy(spawned => spawned.Id).ToList();
        List<string> facts =
        [
            $"clients {string.Join(' ', Peer.Network.ConnectedClientIds)}",
            .. objects.Select(spawned =>
                $"{NameOf(spawned)} of {spawned.OwnerClientId} "
                + $"in {spawned.SceneObject.Parent?.Find<NetworkObject>()?.Id} "
                + ReplicatedStates.Describe(spawned)),
            .. All<SprayCanRig>().SelectMany(can => can.SketchTool.Strokes.Select(stroke =>
                $"{NameOf(can)} stroke {stroke.Author}/{stroke.Id} "
                + $"of {stroke.Positions!.Length} to {stroke.Positions[^1]}")),
        ];
        // Sorted by name below, because poses are compared pair by pair and peers may find their
        // components in different orders. An extra part shifts the pairs after it, so one surplus
        // can bring many differences.
        Component[] posed = [.. All<ObjectAssetLoader>(), .. All<RulerMeasurePoint>()];
        return new SessionView(
            facts,
            [.. posed.Select(part => (NameOf(part), part.Transform.Pose)).OrderBy(part => part.Item1)], FindHeld());
    }

    /// <summary>Empty when both show the same.</summary>
    public IEnumerable<string> DifferencesFrom(SessionView other) =>
    [
        .. Facts.Except(other.Facts).Select(fact => $"alone has {fact}"),
        .. other.Facts.Except(Facts).Select(fact => $"lacks {fact}"),
        .. Facts.Count == other.Facts.Count && Poses.Length == other.Poses.Length ? [] : new[] { "has more or fewer" },
        .. Poses.Zip(other.Poses)
            .Where(pair => Vector3.Distance(pair.First.Pose.Position, pair.Second.Pose.Position) > Metres
                || Quaternion.Angle(pair.First.Pose.Rotation, pair.Second.Pose.Rotation) > Degrees)
            .Select(pair => $"has {pair.First} for {pair.Second}"),
    ];

    /// <summary>
    /// The network id tells copies of one template apart and is what peers have in common. With no
    /// NetworkObject above the part, that place stays blank.
    /// </summary>
    private static string NameOf(Component part) =>
        $"{part.SceneObject.FindInParents<NetworkObject>()?.Id} {part.SceneObject.Template?.Name ?? part.Name}";

    /// <summary>
    /// An empty list means that this peer is at rest. Each entry names the part and what is still
    /// going on with it.
    /// </summary>
    private static List<string> FindHeld()
    {
        // Objects of the server pass without being looked up here. Any other owner has to be among
        // the clients still connected.
        var clients = Peer.Network.ConnectedClientIds;
        return
        [
            .. Those<NetworkObject>("belongs to a client that has left", spawned =>
                spawned.OwnerClientId != NetworkManager.ServerClientId && !clients.Contains(spawned.OwnerClientId)),
            .. Those<ObjectAssetLoader>("is not loaded", loader => !loader.IsAssetDataApplied),
            .. Those<Interactable>("is in a hand", interactable => interactable.IsSelected),
            .. Those<RigidbodyRepresentation>("is loose", body => !body.SceneObject.Get<Rigidbody>().IsKinematic),
            .. Those<GrabNetworkedClickable>("is being pulled", door =>
                door.IsBeingManipulated || door.OwnerClientId != NetworkManager.ServerClientId),
            .. Those<SprayCanRig>("is taken", can => can.IsEquipped || can.Sync!.HasDrawer),
            .. Those<InputInteractor>("carries a tool", hand => hand.CarriesTool),
            .. Those<AssetManager>("is waiting", assets => assets.WaitingAssets > 0 || assets.IsLoadingSpawnedAssets),
            .. Those<AssetManager>("holds a lock", assets =>
                ((ICollection)FieldOf(FieldOf(assets, "_assetIOLocks"), "_waiters")).Count > 0),
        ];

        // Evaluated lazily, but the list above takes in the results at once, while still inside
        // the peer.
        static IEnumerable<string> Those<T>(string complaint, Func<T, bool> test)
            where T : Component => All<T>().Where(test).Select(part => $"{NameOf(part)} {complaint}");

        // Reads private fields by name, so renaming _assetIOLocks or _waiters still compiles and
        // then fails here with a null reference.
        static object FieldOf(object owner, string name) =>
            owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(owner)!;
    }
}
