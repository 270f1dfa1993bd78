using Engine;
using Engine.Physics;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Player;

namespace Runtime.AssetManagement.Assets;

/// <summary>A door that swings about a hinge, from where it stands when it is applied.</summary>
public sealed class SerializedTurningDoorAsset : SerializedDoorAsset
{
    /// <summary>In the door's own space.</summary>
    [BsonElement]
    public Vector3 HingePosition { get; set; }

    /// <summary>In the door's own space.</summary>
    [BsonElement]
    public Vector3 HingeAxis { get; set; } = Vector3.Up;

    /// <summary>How far and which way the door opens, in degrees; at 0 it turns freely.</summary>
    [BsonElement]
    public float AngleLimit { get; set; } = 90;

    /// <summary>Whether the door is kept from turning about x and z.</summary>
    [BsonElement]
    public bool IsParallelogram { get; set; }

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        await base.CopyDataFromAsync(asset);
        if (asset.Find<HingeJoint>() is { } joint)
        {
            (HingePosition, HingeAxis, AngleLimit) = (joint.Anchor, joint.Axis, TravelOf(joint.Limits));
        }

        if (asset.Find<Rigidbody>() is { } body)
        {
            IsParallelogram = body.RotationLocks.HasFlag(RotationLocks.X);
        }
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        if (IsParallelogram)
        {
            obj.Get<Rigidbody>().RotationLocks |= RotationLocks.X | RotationLocks.Z;
        }

        // A door of the building goes where its handle is pulled, however the wrist is turned.
        if (obj.Parent is { } parent
            && parent.FindInParents<Rigidbody>() is null
            && obj.Find<ForceGrabInteractable>() is { } grab)
        {
            grab.TurnForceLimit = 0;
        }

        FinalizeDoorInit(obj, method, new HingeJoint
        {
            Anchor = HingePosition,
            Axis = HingeAxis,
            Limits = AngleLimit == 0 ? null : LimitsOf(AngleLimit),
        });
    }
}
