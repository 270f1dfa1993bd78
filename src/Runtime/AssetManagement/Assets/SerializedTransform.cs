/*
 * Holds a child's pose as SerializedObjectAsset stores it, read from a live transform by one
 * constructor and written back by ApplyValues.
 */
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
    /// SerializedObjectAsset calls this just before SetParent with keepWorldPose false, so the
    /// local values written here hold under the new parent.
    /// </summary>
    public void ApplyValues(Transform transform)
    {
        transform.LocalPosition = LocalPosition;
        transform.LocalRotation = LocalRotation;
        transform.LocalScale = LocalScale;
    }
}
