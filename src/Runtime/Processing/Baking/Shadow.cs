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

    private Vector3 _localSize;
    private Quaternion _shadowLocalRotation;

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
        App.LateUpdate -= Follow;
        App.LateUpdate += Follow;
        return true;
    }

    internal static bool IsVertical(Vector3 direction) => MathF.Abs(direction.Y) > VerticalCosine;

    protected override void OnDestroy() => App.LateUpdate -= Follow;

    private static Quaternion FacingWall(Vector3 wallNormal, Vector3 otherwise)
    {
        var inwards = -wallNormal with { Y = 0 };
        return Quaternion.LookRotation(inwards.LengthSquared() < LeastSquaredHeading ? otherwise : inwards);
    }

    private void Follow()
    {
        if (Renderer is not { IsDestroyed: false } plane)
        {
            return;
        }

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
