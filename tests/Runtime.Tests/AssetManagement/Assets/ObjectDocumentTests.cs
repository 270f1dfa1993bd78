/*
 * Checks how live scene trees become documents and come back as spawned objects. Most tests build
 * a tree, store it with AssetRig.Save, look at the document with Read, which demands the exact
 * type, and bring it to life with Spawn. The prefix of an object's name and the components it
 * carries decide which kind of document it becomes. The door test goes the other way and starts
 * from documents.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Player;

namespace Runtime.Tests.AssetManagement;

public sealed class ObjectDocumentTests : IDisposable
{
    private readonly AssetRig _rig = new();
    /// <summary>
    /// The three sides differ, so swapped axes would show.
    /// </summary>
    private readonly Mesh _box = new MeshBuilder().Box(new Vector3(1, 2, 3)).Build();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ChildrenAreStoredAsTheirKindsInOrderAndTemporaryOnesNotAtAll()
    {
        // Nine children are added but the temporary one is dropped, so each document's index is
        // one less than its child's.
        var root = new SceneObject("Room");
        root.AddChild("Temporary_Lamp").Add<Light>();
        root.AddChild("Placeable_Lamp").Add<Light>();
        root.AddChild("Placeable_Chair");
        root.AddChild("Waypoint_Door");
        root.AddChild("Ambient_indoor");
        root.AddChild("Human_Walker.Idle", new Vector3(1, 0, 0));
        root.AddChild("Human_Nobody");
        root.AddChild("Wall").AddMesh(_box, Material.Lit(Color.White));
        root.AddChild("placeable_Empty");

        var room = _rig.Read<SerializedObjectAsset>(_rig.Save(root));

        var children = room.SubObjects;
        Assert.Equal(8, children.Length);
        // Placeable_Lamp carries a light and becomes a light document despite its prefix, while
        // Placeable_Chair becomes a placeable. At the end, the lower-case "placeable_" is not
        // taken as a prefix and gives a plain object.
        _rig.Read<SerializedLightObjectAsset>(children[0]);
        _rig.Read<SerializedPlaceableObjectAsset>(children[1]);
        _rig.Read<SerializedWaypointAsset>(children[2]);
        Assert.Equal(AmbientLightSetter.AmbientHint.Indoor, _rig.Read<SerializedAmbientHint>(children[3]).AmbientHint);
        Assert.True(
            _rig.Read<SerializedHumanObjectAsset>(children[4]) is { ModelName: "Walker", AnimationName: "Idle" });
        // The human was added at height 0 and is stored 0.9 higher.
        Assert.Equal(new Vector3(1, 0.9f, 0), room.SubObjectTransforms[4].LocalPosition);
        Assert.Null(_rig.Read<SerializedHumanObjectAsset>(children[5]).ModelName);
        _rig.Read<SerializedMeshObjectAsset>(children[6]);
        _rig.Read<SerializedObjectAsset>(children[7]);
        // The spawned children keep their order and names, except that the chair loses its prefix.
        Assert.Equal(
            root.Transform.Children.Skip(1).Select(child => child.SceneObject.Name.Replace("Placeable_Chair", "Chair")),
            _rig.Spawn(room.Guid).Transform.Children.Select(child => child.SceneObject.Name));
    }

    [Fact]
    public void ASpawnedTreeIsSavedBackIntoItsOwnDocuments()
    {
        var root = new SceneObject("Room");
        root.AddChild("Shelf");
        var guid = _rig.Save(root);
        // Noted before the changes, so that the save can be shown to reuse this document instead
        // of making a new one.
        var shelfGuid = _rig.Read<SerializedObjectAsset>(guid).SubObjects.Single();
        var spawned = _rig.Spawn(guid);

        spawned.FindChild("Shelf")!.AddChild("Book");
        spawned.FindChild("Shelf")!.Transform.LocalScale = new Vector3(2);

        Assert.Equal(guid, _rig.Save(spawned));
        Assert.Equal([shelfGuid], _rig.Read<SerializedObjectAsset>(guid).SubObjects);
        // The scale was set on the shelf, so a book with world scale 2 shows that both the new
        // child and the new scale reached the shelf's document.
        Assert.Equal(new Vector3(2), _rig.Spawn(guid).FindChild("Shelf")!.FindChild("Book")!.Transform.WorldScale);
    }

    /// <summary>
    /// A direction in the name wins over the marker, whatever its case, but only the lower-case
    /// "up" is cut from the stored name. Without one the marker decides, and with neither the
    /// object snaps downwards.
    /// </summary>
    [Theory]
    [InlineData("Placeable_up_Lamp", false, "Lamp", 0, 1, 0)]
    [InlineData("Placeable_Up_Lamp", true, "Up_Lamp", 0, 1, 0)]
    [InlineData("Placeable_Picture", true, "Picture", 1, 0, 0)]
    [InlineData("Placeable_Chair", false, "Chair", 0, -1, 0)]
    public void APlaceableSnapsAsItsNameOrElseItsMarkerSays(
        string name, bool hasMarker, string stored, int x, int y, int z)
    {
        var obj = new SceneObject(name);
        // The root's own rotation must affect neither the measured size nor the snap direction.
        obj.Transform.Rotation = Quaternion.AngleAxis(40, Vector3.Up);
        obj.AddMesh(_box, Material.Lit(Color.White));
        if (hasMarker)
        {
            // This quarter turn is what the Picture row expects as 1, 0, 0. The Up_Lamp row has
            // the same marker but still expects 0, 1, 0 from its name.
            obj.AddChild("Snap.001", localRotation: Quaternion.AngleAxis(-90, Vector3.Forward));
        }

        var document = _rig.Read<SerializedPlaceableObjectAsset>(_rig.Save(obj));

        Assert.Equal((stored, new Vector3Int(x, y, z)), (document.Name, document.PlacementSnapDirection));
        Near.Equal(new Vector3(1, 2, 3), document.PlacementSize);
        // The marker is used up by the snap direction and not stored as a child.
        Assert.Empty(document.SubObjects);
    }

    [Fact]
    public void ABlockedWallIsSolidMarkedAndLitWithoutTouchingItsSharedMaterial()
    {
        var wall = new SceneObject("Blocked_Wall");
        wall.AddMesh(_box, Material.Lit(Color.White));
        wall.Add(new MeshCollider { Mesh = _box });

        var spawned = _rig.Spawn(_rig.Save(wall), new Vector3(10, 0, 0));

        var renderer = spawned.Get<MeshRenderer>();
        Assert.Equal(LayerMask.Of(RenderingLayers.Default, RenderingLayers.Blocked), renderer.RenderingLayers);
        // The lighting values belong to this renderer's overrides. In the material they would
        // affect whatever else uses it, so the next check demands that they are absent there.
        Assert.Equal(new Vector4(0, 0, 0, 1), renderer.Overrides.GetVector(MaterialId.SHAg));
        Assert.False(renderer.Material!.Properties.Has(MaterialId.SHAg));
        // The box is 2 high, so its top is 1 above the ground, and a ray from height 5 meets it
        // after 4. Casting at x = 10 also shows that the collider moved with the object.
        Assert.True(PhysicsQuery.Raycast(new Ray(new Vector3(10, 5, 0), -Vector3.Up), out var hit));
        Assert.Equal(4, hit.Distance, 0.001f);
    }

    [Fact]
    public void ALampIsOnePlaceableThatCastsNoShadow()
    {
        var lamp = new SceneObject("Placeable_Lamp");
        lamp.AddChild("Shade").AddMesh(_box, Material.Lit(Color.White));
        lamp.AddChild("Bulb").Add(new Light { Intensity = 3 });

        var spawned = _rig.Spawn(_rig.Save(lamp));

        // The light sits in a child, yet the whole tree has to be on the placeable layer, so that
        // it is treated as one thing.
        Assert.All(spawned.SelfAndDescendants(), part => Assert.Equal(Layers.Placeable, part.Layer));
        Assert.False(spawned.FindInChildren<MeshRenderer>()!.CastsShadows);
        Assert.Equal(3, spawned.FindInChildren<Light>()!.Intensity);
    }

    [Fact]
    public void DoorsOpenOnlyAsFarAsTheirDocumentsSayAndCopyBackTheSame()
    {
        var door = _rig.Spawn(
            _rig.Store(new SerializedTurningDoorAsset { HingePosition = new(0.5f, 0, 0), AngleLimit = -75 }));
        // The drawer is stored first because the cupboard's document refers to it by GUID, with
        // one transform for each entry in SubObjects.
        var drawerGuid = _rig.Store(
            new SerializedSlidingDoorAsset { SlideDirection = Vector3.Right, SlideDistance = 0.4f });
        var cupboard = _rig.Spawn(
            _rig.Store(new SerializedPlaceableObjectAsset { SubObjects = [drawerGuid], SubObjectTransforms = [new()] }),
            new Vector3(0, 0, 5));
        var drawer = cupboard.FindInChildren<SliderJoint>()!;

        // The pushes last long enough to reach the limits. The drawer is also pushed along z,
        // where its joint must not let it move.
        for (var step = 0; step < 150; step++)
        {
            door.Get<Rigidbody>().AddTorque(new Vector3(0, -30, 0));
            drawer.SceneObject.Get<Rigidbody>().AddForce(new Vector3(30, 0, 30));
            _rig.Engine.Step();
        }

        Assert.Equal(-75, door.Get<HingeJoint>().Angle, 1f);
        // The cupboard stands at z = 5, so a drawer opened by its full 0.4 along x ends at (0.4,
        // 0, 5).
        Near.Equal(new Vector3(0.4f, 0, 5), drawer.Transform.Position, 0.01f);
        Assert.Same(cupboard.Get<Rigidbody>(), drawer.ConnectedBody);
        // Both are saved while open, and the documents must again hold the limits they were made
        // from.
        Assert.Equal(-75, _rig.Read<SerializedTurningDoorAsset>(_rig.Save(door)).AngleLimit);
        Assert.Equal(0.4f, _rig.Read<SerializedSlidingDoorAsset>(_rig.Save(drawer.SceneObject)).SlideDistance);
    }
}
