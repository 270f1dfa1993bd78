using Engine;
using Engine.Physics;
using MongoDB.Bson.Serialization.Attributes;

namespace Runtime.AssetManagement.Assets;

/// <summary>A door or drawer that slides, from where it stands when it is applied.</summary>
public sealed class SerializedSlidingDoorAsset : SerializedDoorAsset
{
    /// <summary>In the door's own space.</summary>
    [BsonElement]
    public Vector3 SlideDirection { get; set; } = Vector3.Forward;

    /// <summary>The whole travel, in metres.</summary>
    [BsonElement]
    public float SlideDistance { get; set; } = 1;

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        await base.CopyDataFromAsync(asset);
        if (asset.Find<SliderJoint>() is { } joint)
        {
            (SlideDirection, SlideDistance) = (joint.Axis, TravelOf(joint.Limits));
        }
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        obj.Get<Rigidbody>().RotationLocks = RotationLocks.All;
        FinalizeDoorInit(obj, method, new SliderJoint { Axis = SlideDirection, Limits = LimitsOf(SlideDistance) });
    }
}
