using Engine;
using MongoDB.Bson.Serialization.Attributes;

namespace Runtime.AssetManagement.Assets;

/// <summary>Where an object stands within its parent.</summary>
public sealed class SerializedTransform
{
    public SerializedTransform()
    {
    }

    public SerializedTransform(Transform transform)
    {
        LocalPosition = transform.LocalPosition;
        LocalRotation = transform.LocalRotation;
        LocalScale = transform.LocalScale;
    }

    [BsonElement]
    public Vector3 LocalPosition { get; set; }

    [BsonElement]
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    [BsonElement]
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>
    /// Gives the transform this pose, unless a part of it is not a finite number. Such a pose could be neither shown
    /// nor sent to a peer, whose reader refuses it, and it would leave the object missing there.
    /// </summary>
    /// <returns>Whether the pose was taken.</returns>
    public bool TryApplyValues(Transform transform)
    {
        if (!IsFinite(new Vector4(LocalPosition, 0)) || !IsFinite(LocalRotation.AsVector4())
            || !IsFinite(new Vector4(LocalScale, 0)))
        {
            return false;
        }

        transform.LocalPosition = LocalPosition;
        transform.LocalRotation = LocalRotation;
        transform.LocalScale = LocalScale;
        return true;
    }

    private static bool IsFinite(Vector4 values) =>
        float.IsFinite(values.X) && float.IsFinite(values.Y) && float.IsFinite(values.Z) && float.IsFinite(values.W);
}
