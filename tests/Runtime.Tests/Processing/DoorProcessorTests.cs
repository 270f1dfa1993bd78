/*
 * Checks how a door's named children turn a plain object asset into a turning or sliding door
 * asset. Build places the children along x by index, Process stores the object in a one-object
 * scene, runs the processor over that scene and returns what the scene then holds. Expected
 * positions are computed from a child's index with PlaceOf.
 */
using Engine;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Processing;
using Runtime.Tests.Import;

namespace Runtime.Tests.Processing;

public sealed class DoorProcessorTests : IDisposable
{
    private readonly ImportRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("Hinge", 90, false)]
    [InlineData("Hinge_-110_parallel", -110, true)]
    [InlineData("Hinge_Parallel", 90, true)]
    [InlineData("Hinge_FREE", 0, false)]
    [InlineData("Hinge_12.5", 90, false)]
    [InlineData("HingeLeft_45", 45, false)]
    [InlineData("Hinge_30_Parallel Hinge_abc", 30, false)]
    [InlineData("Start Limit Hinge", 90, false)]
    public void AHingesNameSaysHowTheDoorTurns(string markers, float angle, bool isParallelogram)
    {
        var door = Assert.IsType<SerializedTurningDoorAsset>(Process("Door_Front", $"Handle Leaf {markers}"));

        Assert.Equal(("Front", angle, isParallelogram), (door.Name, door.AngleLimit, door.IsParallelogram));
        // The handle and the markers are used up, so the leaf is the one child left.
        Assert.Equal(("Leaf", PlaceOf(1)),
            (_rig.ChildrenOf(door).Single().Name, door.SubObjectTransforms.Single().LocalPosition));
        // The last marker in the string gives the hinge position. With "Hinge_30_Parallel
        // Hinge_abc" that is Hinge_abc, whose name has no number: the angle stays 30, but the
        // parallel flag is gone.
        Assert.Equal(
            (PlaceOf(0), PlaceOf(1 + markers.Split(' ').Length)), (door.LocalHandlePosition, door.HingePosition));
        Near.Equal(Vector3.Forward, door.HingeAxis);
    }

    [Fact]
    public void ADoorSlidesFromItsStartToItsLimit()
    {
        // Limit stands at x = 1 and Start at x = 3, so the way from start to limit is 2 to the
        // left.
        var door = Assert.IsType<SerializedSlidingDoorAsset>(Process("Door_Slide", "Limit Handle Start"));

        Assert.Equal((Vector3.Left, 2f), (door.SlideDirection, door.SlideDistance));
    }

    [Theory]
    [InlineData("Door_Front", "Hinge Leaf")]
    [InlineData("Door_Front", "Handle Start")]
    [InlineData("door_Front", "Handle Hinge")]
    public void WhatLacksItsNameOrAMarkerStaysAsItIs(string name, string children)
    {
        // IsType accepts the exact type, so a door asset derived from it would fail here.
        var unchanged = Assert.IsType<SerializedObjectAsset>(Process(name, children));

        Assert.Equal((name, 2), (unchanged.Name, unchanged.SubObjects.Length));
    }

    [Fact]
    public void ADoorWithinADoorIsFound()
    {
        var gate = Build("Door_Gate", "Handle Hinge");
        Build("Door_Wicket", "Handle Hinge").Transform.SetParent(gate.Transform);

        Assert.IsType<SerializedTurningDoorAsset>(_rig.ChildrenOf(Process(gate)).Single());
    }

    private static Vector3 PlaceOf(int child) => new(child + 1, 0, 0);

    private static SceneObject Build(string name, string children)
    {
        var door = new SceneObject(name);
        foreach (var (index, child) in children.Split(' ').Index())
        {
            // The quarter turn about x brings a marker's up axis to forward, which is the hinge
            // axis expected above.
            door.AddChild(child, PlaceOf(index), Quaternion.Euler(90, 0, 0));
        }

        return door;
    }

    private SerializedObjectAsset Process(string name, string children) => Process(Build(name, children));

    private SerializedObjectAsset Process(SceneObject door)
    {
        var scene = new SerializedSceneAsset { SubObjects = [_rig.Assets.Save(door)] };
        _rig.Assets.Run(() => new DoorProcessor().ProcessAsset(scene));
        return _rig.ChildrenOf(scene).Single();
    }
}
