namespace Engine.Networking;

/// <summary>Where a network object stands: under a spawned parent, or, with a parent id of 0, in the world.</summary>
internal readonly record struct Placement(ulong ParentId, Pose Pose, Vector3 Scale) : INetworkSerializable<Placement>
{
    /// <summary>
    /// An object whose pose is not a number is placed where its parent stands: every reader refuses such a number,
    /// and the object would be missing on every other peer rather than merely misplaced.
    /// </summary>
    public static Placement Of(NetworkObject networkObject)
    {
        var transform = networkObject.Transform;
        var placement = SpawnedParentOf(networkObject) is { } parent
            ? new Placement(parent.Id, transform.LocalPose, transform.LocalScale)
            : new Placement(0, transform.Pose, transform.Parent is null ? transform.LocalScale : transform.WorldScale);
        return placement is { Pose.AllFinite: true, Scale.AllFinite: true }
            ? placement
            : placement with { Pose = Pose.Identity, Scale = Vector3.One };
    }

    public static NetworkObject? SpawnedParentOf(NetworkObject networkObject) =>
        networkObject.SceneObject.Parent?.Find<NetworkObject>() is { IsSpawned: true } parent ? parent : null;

    public static Placement Read(MessageReader reader) =>
        new(reader.ReadPacked(), reader.ReadPose(), reader.ReadVector3());

    public void Write(MessageWriter writer)
    {
        writer.WritePacked(ParentId);
        writer.WritePose(Pose);
        writer.WriteVector3(Scale);
    }

    public void ApplyTo(Transform transform) => (transform.LocalPose, transform.LocalScale) = (Pose, Scale);
}
