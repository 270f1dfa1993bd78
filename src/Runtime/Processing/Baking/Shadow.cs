using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Utils;
using Utils;

namespace Runtime.Processing;

/// <summary>Owns a placeable's baked ground shadow, and keeps it on the surface below, above or behind it.</summary>
public sealed class Shadow : Component, IShadow
{
    /// <summary>How far beyond the object's face, in metres, the plane still follows a surface.</summary>
    public const float MaxShadowDistance = 1;

    private const float RayLeadIn = 0.01f;
    private const float VerticalCosine = 0.999f;
    private const float LeastSquaredHeading = 0.001f;

    /// <summary>
    /// A piece at rest looks again in one frame of so many, each piece in its own, for whatever has moved beneath it.
    /// </summary>
    public const int RestingFrames = 30;

    private static int _nextTurn;

    private Vector3 _localSize;
    private Quaternion _shadowLocalRotation;
    private (Pose Pose, Vector3 Scale) _followed;
    private int _framesAtRest = _nextTurn++ % RestingFrames;

    /// <summary>A renderer whose name marks it as a shadow, with a flat mesh in its x-y plane.</summary>
    public required Template RendererTemplate { get; init; }

    public MeshRenderer? Renderer { get; set; }

    /// <summary>Makes a new plane, with a material of its own, for the baker to fill.</summary>
    public MeshRenderer CreateRenderer()
    {
        Renderer = RendererTemplate.Instantiate(Transform).Get<MeshRenderer>();
        Renderer.Material = new Material(Renderer.Material!);
        return Renderer;
    }

    public bool FindRenderer(Vector3 size)
    {
        // Neither a placeable that is itself called "Shadow box" nor the plane of one that stands on it will do.
        var plane = SceneObject.SelfAndDescendants().Skip(1).FirstOrDefault(candidate =>
            SceneObjectUtils.IsShadowPlane(candidate) && candidate.FindInParents<Shadow>() == this);
        if (plane?.Find<MeshRenderer>() is not { } renderer)
        {
            return false;
        }

        Renderer = renderer;
        renderer.CastsShadows = false;
        renderer.Material?.Queue = RenderQueue.LastOpaque + 1;
        _localSize = size;
        _shadowLocalRotation = Transform.Rotation.Inverted * plane.Transform.Rotation;
        Follow();
        App.LateUpdate -= FollowOnceMoved;
        App.LateUpdate += FollowOnceMoved;
        return true;
    }

    internal static bool IsVertical(Vector3 direction) => MathF.Abs(direction.Y) > VerticalCosine;

    protected override void OnDestroy() => App.LateUpdate -= FollowOnceMoved;

    private static Quaternion FacingWall(Vector3 wallNormal, Vector3 otherwise)
    {
        var inwards = -wallNormal with { Y = 0 };
        return Quaternion.LookRotation(inwards.LengthSquared() < LeastSquaredHeading ? otherwise : inwards);
    }

    // The plane moves with its piece, so a piece that stands still need not look for its surface in every frame: a
    // ray for each of the 1,680 pieces of a block of flats cost 30 ms a frame.
    private void FollowOnceMoved()
    {
        if ((Transform.Pose, Transform.WorldScale) != _followed || ++_framesAtRest % RestingFrames == 0)
        {
            Follow();
        }
    }

    private void Follow()
    {
        _followed = (Transform.Pose, Transform.WorldScale);
        if (Renderer is not { IsDestroyed: false } plane)
        {
            return;
        }

        // The plane is twice as wide as its piece, and far away it was drawn where the piece was left out as small: a
        // block of flats seen whole showed hundreds of shadows of furniture that was not there.
        plane.DetailSize = (Transform.WorldScale * _localSize).Length();

        var snap = _shadowLocalRotation * Vector3.Forward;
        var yaw = TransformationUtils.GetRotationWithoutTiltAndRoll(Transform.Rotation);
        var direction = yaw * snap;
        var toFace = yaw * (Transform.WorldScale * snap * Vector3.Dot(Vector3.Abs(snap), _localSize) / 2);

        // Starting within the object finds a floor that it has sunk into.
        var inside = toFace.Length() + RayLeadIn;
        var ray = new Ray(Transform.Position + toFace - direction * inside, direction);
        var surfaces = new QueryFilter(LayerMask.Of(Layers.Default)) { Scene = SceneObject.Scene };
        if (!PhysicsQuery.Raycast(ray, out var hit, inside + MaxShadowDistance, surfaces))
        {
            return;
        }

        var rotation = IsVertical(snap)
            ? Quaternion.LookRotation(direction, yaw * (_shadowLocalRotation * Vector3.Up))
            : FacingWall(hit.Normal, direction);
        plane.Overrides.SetFloat(MaterialId.Range, Math.Clamp((hit.Distance - inside) / MaxShadowDistance, 0, 1));
        plane.Transform.Pose = new Pose(hit.Point, rotation);
    }
}
