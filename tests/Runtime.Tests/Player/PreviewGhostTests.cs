/*
 * Checks where a dragged item's preview settles and whether letting go spawns the item. A scripted
 * pointer casts a ray from a fixed eye towards a target, and the ghost reads it on each engine
 * step. Drag starts the ghost and steps once, after which a test either inspects the ghost while
 * the pointer is still held or releases it and waits for a spawn. The floor and a wall at x = 4
 * are there in all the tests.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Player;
using Runtime.Tests.AssetManagement;

namespace Runtime.Tests.Player;

public sealed class PreviewGhostTests : IDisposable
{
    private static readonly Vector3 Eye = new(0, 2, 0);
    private static readonly Vector3 Size = new(0.5f, 0.5f, 0.3f);

    private readonly AssetRig _rig = new();
    private readonly Pointer _pointer = new();
    private readonly PreviewGhost _ghost = PlacementTemplates.PreviewGhost.Instantiate().Get<PreviewGhost>();

    public PreviewGhostTests()
    {
        Props.Floor();
        Props.Wall(x: 4);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AnItemIsTurnedAndSpawnedRestingOnTheFloorWhereItIsDropped()
    {
        Assert.False(_ghost.IsDragging);
        Drag(new Vector3Int(0, 0, -1), at: new Vector3(0, 0, 2));
        _pointer.RotateInput = 1;
        // Half a second at an input of 1 makes the quarter turn expected below, which is 180
        // degrees a second.
        _rig.Engine.Advance(0.5);
        (_pointer.RotateInput, _pointer.IsHeld) = (0, false);
        // The spawn need not be complete in the step that sees the release, so the engine runs
        // until the asset is listed.
        _rig.Engine.StepUntil(() => _rig.Manager.SpawnedAssets.Count == 1);

        Assert.False(_ghost.IsDragging);
        Assert.True(_rig.Manager.TryGetSpawnedAssetObject(_rig.Manager.SpawnedAssets[0].ObjectId, out var spawned));
        // Half the item's height plus a gap of 0.01 puts its middle at y = 0.26.
        Near.Equal(new Vector3(0, Size.Y / 2 + 0.01f, 2), spawned.Transform.Position);
        Near.Equal(Quaternion.Euler(0, 90, 0), spawned.Transform.Rotation);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void WhereTheFloorIsTakenTheItemComesBackTowardsTheUserWithoutEnteringWhatIsThere(float distance)
    {
        var box = new Vector3(0, 0.4f, distance);
        Props.Place(new BoxCollider { Size = new Vector3(0.8f) }, box);
        // The ray still meets the floor here, 0.1 short of the box, but an item reaching 0.15
        // beyond its middle would enter the box by 0.05.
        var dropped = distance - 0.5f;
        Drag(new Vector3Int(0, -1, 0), at: new Vector3(0, 0, dropped));

        // The box's near face is at distance - 0.4, and the item reaches 0.15 in front of its middle.
        Assert.True(_ghost.IsAtValidPosition);
        // The allowed retreat grows with distance: at 2 the item may stand between 1.3 and 1.45,
        // at 8 between 6.7 and 7.45.
        Assert.InRange(_ghost.Transform.Position.Z, dropped - 0.1f * distance, distance - 0.55f);
        Assert.False(PhysicsQuery.CheckBox(_ghost.Transform.Position, Size / 2, _ghost.Transform.Rotation));
    }

    [Fact]
    public void AnItemDroppedFarAwayLandsThereOnTheFloor()
    {
        Drag(new Vector3Int(0, -1, 0), at: new Vector3(0, 0, 3.9f));

        Assert.True(_ghost.IsAtValidPosition);
        Near.Equal(new Vector3(0, Size.Y / 2 + 0.01f, 3.9f), _ghost.Transform.Position, 0.001f);
    }

    [Fact]
    public void APictureFacesTheWallThatItIsHeldAgainst()
    {
        Drag(new Vector3Int(0, 0, -1), at: new Vector3(4, 2, 1));

        Assert.True(_ghost.IsAtValidPosition);
        // The snap direction (0, 0, -1) is the item's back. With that side against the wall at x =
        // 4, its forward points along -x into the room.
        Near.Equal(Vector3.Left, _ghost.Transform.Forward);
    }

    [Fact]
    public void WithNoRoomAlongTheRayTheBoxIsPushedOutOfTheSurface()
    {
        // The slab's top is at 2 - 0.15 + 0.05 = 1.9, only 0.1 below the eye. An item 0.25 high
        // from its middle overlaps it anywhere along the ray.
        Props.Place(new BoxCollider { Size = new Vector3(9, 0.1f, 9) }, Eye + Vector3.Down * 0.15f);
        Drag(new Vector3Int(0, -1, 0), at: new Vector3(0, 1.9f, 2));

        Assert.True(_ghost.IsAtValidPosition);
        // Pushed straight up: 1.9 + 0.25 + 0.01 = 2.16, with z still 2.
        Near.Equal(new Vector3(0, 2.16f, 2), _ghost.Transform.Position, 0.005f);
    }

    [Theory]
    [InlineData("sky")]
    [InlineData("no ray")]
    [InlineData("failure")]
    public void NothingIsSpawnedWithoutAPlace(string fault)
    {
        // For "sky" the ray points upwards and finds no surface from the start. In the other two
        // cases this first step has a good place on the floor, and the fault comes only with the
        // release.
        Drag(new Vector3Int(0, -1, 0), at: new Vector3(0, fault == "sky" ? 9 : 0, 2));
        _rig.Log.Allow("The pointer broke");
        (_pointer.Fault, _pointer.IsHeld) = (fault, false);
        _rig.Engine.Advance(0.5);

        Assert.False(_ghost.IsDragging);
        Assert.Empty(_rig.Manager.SpawnedAssets);
        // An exception leaves the material of the last good step in place, while a ray that is
        // missing or hits nothing turns the ghost invalid.
        Assert.Same(
            fault == "failure" ? _ghost.ValidMaterial : _ghost.InvalidMaterial,
            _ghost.SceneObject.Get<MeshRenderer>().Materials[0]);
    }

    private void Drag(Vector3Int snapDirection, Vector3 at)
    {
        _pointer.Target = at;
        _ghost.BeginDrag(
            _rig.Store(new SerializedObjectAsset { Name = "Item" }), Size, PlacementShape.Box, snapDirection, _pointer);
        _rig.Engine.Step();
    }

    private sealed class Pointer : IPlacementPointer
    {
        public Vector3 Target { get; set; }

        public string? Fault { get; set; }

        /// <summary>
        /// Held from the start, because a drag begins with the button down.
        /// </summary>
        public bool IsHeld { get; set; } = true;

        public float RotateInput { get; set; }

        public bool TryGetRay(out Ray ray)
        {
            // Assigned before the fault is looked at, so the out parameter is set even when the
            // result is false. "sky" is no fault here: it returns true with a ray that hits
            // nothing.
            ray = new Ray(Eye, (Target - Eye).Normalized);
            return Fault == "failure" ? throw new InvalidOperationException("The pointer broke") : Fault != "no ray";
        }
    }
}
