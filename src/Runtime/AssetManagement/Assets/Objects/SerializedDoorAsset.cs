using Engine;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Player;
using Runtime.Utils;

namespace Runtime.AssetManagement.Assets;

/// <summary>A body on a joint, fixed to the nearest body above it or else to the building.</summary>
public abstract class SerializedDoorAsset : SerializedObjectAsset
{
    // Keeps a door that is slammed from dragging its cupboard along.
    private const float CarriedMassScale = 1.2f;

    /// <summary>Where the door is taken hold of, in its own space.</summary>
    [BsonElement]
    public Vector3 LocalHandlePosition { get; set; }

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        await base.CopyDataFromAsync(asset);
        LocalHandlePosition = asset.Find<GrabNetworkedClickable>()?.LocalHandlePosition ?? LocalHandlePosition;
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        SceneObjectUtils.ChangeLayerOfObjectAndChildren(obj, obj.Layer);
        obj.Get<GrabNetworkedClickable>().LocalHandlePosition = LocalHandlePosition;
    }

    /// <summary>The range of a joint that starts shut and opens by a signed amount.</summary>
    private protected static (float Min, float Max) LimitsOf(float travel) =>
        (MathF.Min(travel, 0), MathF.Max(travel, 0));

    private protected static float TravelOf((float Min, float Max)? limits) => limits is var (min, max) ? min + max : 0;

    /// <summary>Hangs the door on the joint. Only the server simulates it; a client shows what it is told.</summary>
    private protected static void FinalizeDoorInit(SceneObject obj, InstantiateMethod method, Joint joint)
    {
        var interactable = obj.Get<Interactable>();
        interactable.SlideNormal = MovesLevel(obj.Transform, joint) ? Vector3.Up : Vector3.Zero;
        interactable.IsGuided = true;
        if (joint is SliderJoint)
        {
            // A slider keeps the door's bearing, so its axis in the door's own space holds wherever the door has gone.
            interactable.StraightPath = () => obj.Transform.TransformDirection(joint.Axis).Normalized;
        }
        else if (joint is HingeJoint hinge)
        {
            interactable.TurningAxis = () =>
                new Ray(obj.Transform.TransformPoint(hinge.Anchor), obj.Transform.TransformDirection(hinge.Axis));
        }

        var body = obj.Get<Rigidbody>();
        if (obj.Parent?.FindInParents<Rigidbody>() is { } carrier)
        {
            if (method == InstantiateMethod.Client)
            {
                // Without a body of its own, the door's colliders move with the carrier, whoever simulates that.
                obj.Get<NetworkRigidbody>().Destroy();
                obj.Get<ForceGrabInteractable>().Enabled = false;
                body.Destroy();
                return;
            }

            joint.ConnectedBody = carrier;
            joint.MassScale = CarriedMassScale;
            obj.FindInParents<RigidbodyRepresentation>()?.SweepTestRigidbodies.Add(body);
        }

        obj.Add(joint);
        if (method != InstantiateMethod.Client)
        {
            body.IsKinematic = false;
        }
    }

    private static bool MovesLevel(Transform door, Joint joint)
    {
        var axis = door.TransformDirection(joint.Axis);
        var isUpright = MathF.Abs(axis.Y) > float.Hypot(axis.X, axis.Z);
        return joint is HingeJoint ? isUpright : !isUpright;
    }
}
