/*
 * Checks the pose that a GrabPoseSolver works out for a body from the hands that hold it. The body
 * has an uneven scale and a tilt, so errors in handling either would show. The tests move the
 * hands and compare the solved pose; they never apply it, so the body itself stays where the
 * constructor put it.
 */
using Engine;
using Harness;
using Runtime.Player;

namespace Runtime.Tests.Player;

public sealed class GrabPoseSolverTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Transform _body = At(new Vector3(1, 2, 3));
    private readonly Transform _left = At(new Vector3(0, 2, 2));
    private readonly Transform _right = At(new Vector3(2, 2, 2));
    private readonly GrabPoseSolver _solver;

    public GrabPoseSolverTests()
    {
        (_body.Rotation, _body.LocalScale) = (Quaternion.Euler(10, 40, 0), new Vector3(2, 0.5f, 3));
        _solver = new GrabPoseSolver(_body);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AScaledBodyDoesNotJumpAsHandsComeAndGo()
    {
        Assert.False(_solver.TrySolve(out _));
        // The third hand is one too many: the count stays at two and the pose does not change.
        foreach (var hand in new[] { _left, _right, At(Vector3.Zero) })
        {
            _solver.AddGrab(hand);
            AssertSolves(_body.Pose);
        }

        Assert.Equal(2, _solver.GrabCount);
        _right.Position += Vector3.One;
        // The right hand has moved, yet the body must not jump, so the remaining grab has to start
        // afresh from the body's present pose.
        _solver.RemoveGrab(_left);
        AssertSolves(_body.Pose);
    }

    [Fact]
    public void TwoHandsTurnTheBodyAboutTheirMiddleAndDoNotStretchIt()
    {
        _solver.AddGrab(_left);
        _solver.AddGrab(_right);
        (_left.Position, _right.Position) = (new Vector3(1, 3, 5), new Vector3(1, 3, -1));
        _left.Rotation = Quaternion.Euler(70, 0, 0);

        // The hands' middle goes from (1, 2, 2) to (1, 3, 2) and their line turns from +x to -z,
        // which is 90 degrees about y. The body's offset (0, 0, 1) becomes (1, 0, 0), giving (2,
        // 3, 2). The gap between the hands triples, but the offset keeps its length.
        AssertSolves(new Pose(new Vector3(2, 3, 2), Quaternion.Euler(0, 90, 0) * _body.Rotation));
    }

    private static Transform At(Vector3 position)
    {
        var transform = new SceneObject("Point").Transform;
        transform.Position = position;
        return transform;
    }

    private void AssertSolves(Pose expected)
    {
        Assert.True(_solver.TrySolve(out var pose));
        Near.Equal(expected.Position, pose.Position);
        Near.Equal(expected.Rotation, pose.Rotation);
    }
}
