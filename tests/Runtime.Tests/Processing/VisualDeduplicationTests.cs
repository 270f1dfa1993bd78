/*
 * Checks when VisualDeduplicationProcessor lets several stored pieces share one asset, and how it
 * turns them to keep their look. Each test fills the room with pieces and calls Deduplicate, which
 * saves the room, processes it and reads the stored result back. Two pieces have been merged when
 * their entries in SubObjects are equal, and the transform beside each entry shows whether the
 * piece was turned.
 */
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Processing;
using Runtime.Tests.AssetManagement;

namespace Runtime.Tests.Processing;

public sealed class VisualDeduplicationTests : IDisposable
{
    /// <summary>
    /// An uneven heading, so that a turn that is lost or applied twice can't pass for the right
    /// one.
    /// </summary>
    private static readonly Quaternion Heading = Quaternion.Euler(0, 37, 0);
    private static readonly Quaternion HalfTurn = Quaternion.Euler(0, 180, 0);

    private readonly AssetRig _rig = new();
    private readonly SceneObject _room = new("Room");

    public VisualDeduplicationTests() => _rig.Engine.OpenGraphics();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("same", true, 0)]
    [InlineData("turned half round", true, 180)]
    [InlineData("turned a quarter", false, 0)]
    [InlineData("mirrored", false, 0)]
    [InlineData("larger", false, 0)]
    [InlineData("other colour", false, 0)]
    public void ASecondChairIsReplacedOnlyIfItLooksTheSame(string kind, bool isReplaced, float turn)
    {
        _room.AddChair();
        var second = _room.AddChair(kind == "other colour" ? new Color(0.7f, 0.5f, 0.3f) : null);
        second.Transform.Pose = new Pose(new Vector3(3, 0, 1), Heading);
        var frame = second.Transform.Children[0];
        // The turn is inside the chair, below the root whose heading is stored in the room. To
        // look the same, the shared asset must be turned at the root instead: 180 + 37 = 217
        // degrees.
        frame.LocalRotation =
            Quaternion.Euler(0, kind switch { "turned half round" => 180, "turned a quarter" => 90, _ => 0 }, 0);
        frame.LocalScale = kind switch { "mirrored" => new(-1, 1, 1), "larger" => new(1.1f), _ => Vector3.One };

        var room = Deduplicate();

        Assert.Equal(isReplaced, room.SubObjects[0] == room.SubObjects[1]);
        // The first chair is never the one that turns, whichever asset is kept.
        Near.Equal(Quaternion.Identity, room.SubObjectTransforms[0].LocalRotation);
        Near.Equal(Quaternion.Euler(0, turn, 0) * Heading, room.SubObjectTransforms[1].LocalRotation, 0.1f);
    }

    [Fact]
    public void AWardrobeWhoseBackPassesForItsFrontIsNotTurnedToTheWall()
    {
        foreach (var handleTurn in new[] { Quaternion.Identity, Quaternion.Identity, HalfTurn })
        {
            var wardrobe = _room.AddChild("Placeable_Wardrobe");
            wardrobe.AddBox(Vector3.Zero, new Vector3(1, 2, 0.6f));
            // The handle reaches from z = -0.3005 to -0.2795 while the body ends at -0.3, so it
            // stands out by only 0.0005. Front and back are therefore nearly alike in shape, and a
            // loose comparison could accept the half turn for a wardrobe that needs none.
            wardrobe.AddBox(
                handleTurn * new Vector3(0, 0, -0.29f), new Vector3(0.02f, 0.2f, 0.021f), Material.Lit(Color.Black));
        }

        var room = Deduplicate();

        Assert.Single(room.SubObjects.Distinct());
        Near.Equal(Quaternion.Identity, room.SubObjectTransforms[1].LocalRotation);
        // Only the third wardrobe has its handle at the back, so it alone needs the half turn to
        // look as before.
        Near.Equal(HalfTurn, room.SubObjectTransforms[2].LocalRotation, 0.1f);
    }

    [Fact]
    public void TheDeepestCopyIsKeptAndDuplicatesWithinGroupsAreReplacedToo()
    {
        _room.AddChair();
        var corner = _room.AddChild("Corner");
        // The name marks which copy survives. The loose chair comes first in the room, yet its
        // entry must end up pointing to this one inside the group.
        corner.AddChair().Name = "Placeable_Kept";
        corner.AddChair();

        var room = Deduplicate();

        var kept = room.SubObjects[0];
        Assert.Equal("Kept", _rig.Read<SerializedPlaceableObjectAsset>(kept).Name);
        Assert.Equal([kept, kept], _rig.Read<SerializedObjectAsset>(room.SubObjects[1]).SubObjects);
    }

    [Fact]
    public void PiecesThatAreEmptyOrAMeshThemselvesAreLeftAlone()
    {
        for (var i = 0; i < 2; i++)
        {
            // An empty piece has nothing to compare, and the crate carries its mesh on its own
            // root instead of on a child. Two of each must remain four different assets.
            _room.AddChild("Placeable_Empty");
            _room.AddBox(Vector3.Zero, Vector3.One).SceneObject.Name = "Placeable_Crate";
        }

        Assert.Distinct(Deduplicate().SubObjects);
    }

    private SerializedObjectAsset Deduplicate()
    {
        var room = _rig.Read<SerializedObjectAsset>(_rig.Save(_room));
        // Both lists are copied before the run, since comparing the room with its own live lists
        // would prove nothing.
        var (guids, turns) = (room.SubObjects.ToArray(), room.SubObjectTransforms.Select(each => each.LocalRotation).ToArray());
        _rig.Run(() => new VisualDeduplicationProcessor().ProcessAsset(room));

        // Only the store is changed: a caller that stored the document it gave would otherwise keep the duplicates.
        Assert.Equal(guids, room.SubObjects);
        Assert.Equal(turns, room.SubObjectTransforms.Select(each => each.LocalRotation));
        // Reads the room again by its guid, because the result is only in the store.
        return _rig.Read<SerializedObjectAsset>(room.Guid);
    }
}
