/*
 * Checks the helpers for mesh bounds, convex hulls, mesh convexity and headings on small shapes
 * whose results can be worked out by hand.
 */
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Utils;

namespace Runtime.Tests.Core;

public sealed class GeometryUtilityTests
{
    /// <summary>
    /// Each access builds a new mesh, so turning one inside out leaves the others as they were.
    /// </summary>
    private static Mesh Tetrahedron => new()
    {
        Positions = [Vector3.Zero, Vector3.Right, Vector3.Up, Vector3.Forward],
        Indices = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3],
    };

    [Fact]
    public void ExactBoundsSkipShadowPlanesAndCanBeTakenInTheObjectsOwnSpace()
    {
        using var engine = new TestEngine();
        var chair = new SceneObject("Chair");
        chair.Transform.Pose = new Pose(new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0));
        chair.AddChild("Shadow plane", Vector3.Down).AddMesh(Tetrahedron);
        // The only mesh so far is the shadow plane, which is skipped, so the bounds are empty.
        Assert.Equal(Vector3.Zero, SceneObjectUtils.GetExactCombinedMeshRendererBounds(chair, localSpace: false).Size);

        chair.AddChild("Seat", Vector3.Up).AddMesh(Tetrahedron);
        Near.Equal(new Vector3(0, 1, 0), SceneObjectUtils.GetExactCombinedMeshRendererBounds(chair, true).Min);
        // The seat spans 0 to 1 along the chair's own x and z. The quarter turn maps its x onto
        // world -z and its z onto world x, so the lowest corner is at x = 10 and z = -1.
        Near.Equal(new Vector3(10, 1, -1), SceneObjectUtils.GetExactCombinedMeshRendererBounds(chair, false).Min);
        // The approximate bounds do count the shadow plane, which pulls the lowest y from 1 down
        // to -1.
        Near.Equal(new Vector3(10, -1, -1), SceneObjectUtils.GetApproximateCombinedWorldMeshRendererBounds(chair).Min);
    }

    [Fact]
    public void AHullDropsInnerCollinearAndRepeatedPoints()
    {
        var hull = GeometryUtils.ConvexHull(
            [new(2, 1), new(1, 0), new(0, 1), new(1, 0.5f), new(2, 0), new(0, 0), new(2, 1)]);

        // Dropped are (1, 0) on an edge, (1, 0.5) inside and the second (2, 1). The corners run
        // counter-clockwise from (0, 0).
        Assert.Equal([new(0, 0), new(2, 0), new(2, 1), new Vector2(0, 1)], hull);
        Assert.Equal(-90, GeometryUtils.FindMinBoundingAngle(hull), 1e-3f);
        Assert.Equal(2, GeometryUtils.ConvexHull([new(0, 0), new(1, 1), new(2, 2)]).Count);
    }

    [Fact]
    public void AMeshIsConvexUntilItIsTurnedInsideOut()
    {
        var mesh = Tetrahedron;
        // The added triangle 1, 1, 2 has no area and must not spoil the answer.
        Assert.True(MeshUtils.IsMeshConvexSlow(mesh.Positions, [.. mesh.Indices, 1, 1, 2]));
        mesh.FlipNormals();
        Assert.False(MeshUtils.IsMeshConvexSlow(mesh.Positions, mesh.Indices));
    }

    [Theory]
    [InlineData(30, 70)]
    [InlineData(90, 0)]
    public void AHeadingIgnoresTiltAndRoll(float tilt, float expectedHeading) => Near.Equal(
        Quaternion.Euler(0, expectedHeading, 0),
        TransformationUtils.GetRotationWithoutTiltAndRoll(Quaternion.Euler(tilt, 70, 20)));
}
