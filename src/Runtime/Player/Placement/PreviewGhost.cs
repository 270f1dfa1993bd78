using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Player;

/// <summary>
/// The outline that stands for a library item while it is dragged into the room. It shows whether the item fits, and has it
/// spawned when it is let go where it does.
/// </summary>
public sealed class PreviewGhost : Component
{
    public const float MaxPlacementDistance = 100;

    private const float DegreesPerSecond = 180;
    private const int StepsTowardsUser = 20;
    private const float Clearance = 0.01f;

    private MeshRenderer _renderer = null!;
    private MeshFilter _filter = null!;
    private Guid _guid;
    private Vector3 _size;
    private Vector3Int _snapDirection;
    private IPlacementPointer? _pointer;

    public required Material ValidMaterial { get; init; }

    public required Material InvalidMaterial { get; init; }

    /// <summary>Each fills a cube of edge 1 around the origin, as its shape would fill the item's box.</summary>
    public required IReadOnlyDictionary<PlacementShape, Mesh> Shapes { get; init; }

    public bool IsDragging => SceneObject.IsActive;

    public bool IsAtValidPosition
    {
        get;
        private set
        {
            if (field != value)
            {
                field = value;
                _renderer.Materials = [value ? ValidMaterial : InvalidMaterial];
            }
        }
    } = true;

    private static QueryFilter Obstacles =>
        new(PhysicsUtils.GetCollisionMask(Layers.Placeable)) { IgnoreTriggers = true };

    /// <summary>Replaces a drag that is under way.</summary>
    public void BeginDrag(
        Guid guid, Vector3 size, PlacementShape shape, Vector3Int snapDirection, IPlacementPointer pointer)
    {
        (_guid, _size, _snapDirection, _pointer) = (guid, size, snapDirection, pointer);
        Transform.LocalScale = size;
        _filter.Mesh = Shapes[shape];
        SceneObject.IsActive = true;
    }

    protected override void OnAwake()
    {
        _renderer = SceneObject.Get<MeshRenderer>();
        _filter = SceneObject.Get<MeshFilter>();
        _renderer.Enabled = false;
        SceneObject.IsActive = _pointer is not null;
    }

    protected override void OnDisable() => (_renderer.Enabled, _pointer) = (false, null);

    protected override void OnUpdate()
    {
        try
        {
            SceneObject.IsActive = _pointer is not (null or EngineObject { IsDestroyed: true }) && Drag(_pointer);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, this);
            SceneObject.IsActive = false;
        }
    }

    /// <summary>False once the item has been let go.</summary>
    private bool Drag(IPlacementPointer pointer)
    {
        Transform.Rotation *= Quaternion.Euler(0, Clock.DeltaTime * DegreesPerSecond * pointer.RotateInput, 0);
        _renderer.Enabled = pointer.TryGetRay(out var ray);
        IsAtValidPosition = _renderer.Enabled && MoveToFreePlace(ray);
        if (pointer.IsHeld)
        {
            return true;
        }

        if (IsAtValidPosition)
        {
            IAssetManager.Instance?.RequestSpawningAssetWithGuid(_guid, Transform.Position, Transform.Rotation);
        }

        return false;
    }

    private bool MoveToFreePlace(Ray ray)
    {
        if (!PhysicsQuery.Raycast(ray, out var hit, MaxPlacementDistance, Obstacles))
        {
            Transform.Position = ray.PointAt(_size.Length());
            return false;
        }

        if (SnapToDirection.TryFaceWall(_snapDirection, hit.Normal, out var facing))
        {
            Transform.Rotation = facing;
        }

        // It rests on the surface where it is dropped. Only where that is taken does it come back towards the user, and
        // from there, so that an item dropped far away does not land metres short of the spot.
        var halfDepth = Vector3.Dot(_size / 2, Vector3.Abs(Transform.InverseTransformDirection(hit.Normal)));
        var resting = hit.Point + hit.Normal * (halfDepth + Clearance);
        for (var step = 0; step < StepsTowardsUser; step++)
        {
            if (FitsAt(Vector3.Lerp(resting, ray.Origin, (float)step / StepsTowardsUser)))
            {
                return true;
            }
        }

        Transform.Position = resting;
        return false;

        bool FitsAt(Vector3 position)
        {
            Transform.Position = position;
            return !PhysicsQuery.CheckBox(position, _size / 2, Transform.Rotation, Obstacles);
        }
    }
}
