using Harness;

namespace Engine.Tests.Core;

public sealed class AnimatorTests : IDisposable
{
    private static readonly Vector3 Rest = new(0, 1, 0);

    private readonly TestEngine _engine = new();
    private readonly Transform _arm;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        var figure = new SceneObject("Figure");
        _arm = figure.AddChild("Body").AddChild("Arm", Rest).Transform;
        var wave = new Curve<Vector3>((0, Vector3.Zero), (1, Vector3.UnitX), (2, Vector3.Zero));
        _animator = figure.Add(new Animator
        {
            Parameters =
            [
                new("Fist", AnimatorParameterKind.Bool, new(AnimationTrack.Turned("Arm", new Vector3(80, 0, 0)))),
                new("Point", AnimatorParameterKind.Bool, new(AnimationTrack.Turned("Arm", new Vector3(20, 0, 0)))),
                new("Wave", AnimatorParameterKind.Trigger, new(new AnimationTrack("Arm", Position: wave))),
            ],
        });
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheFirstTrueBoolWinsAndPosesFadeIntoEachOther()
    {
        _animator.SetBool(Animator.IdOf("Point"), true);
        _animator.SetBool(Animator.IdOf("Fist"), true);
        _engine.Step(1, _animator.FadeSeconds / 2);
        Near.Equal(Quaternion.Euler(40, 0, 0), _arm.LocalRotation);

        _animator.SetBool(Animator.IdOf("Fist"), false);
        _engine.Advance(1);
        Near.Equal(Quaternion.Euler(20, 0, 0), _arm.LocalRotation);

        _animator.SetBool(Animator.IdOf("Point"), false);
        _engine.Advance(1);
        Near.Equal(Quaternion.Identity, _arm.LocalRotation);
        Near.Equal(Rest, _arm.LocalPosition);
    }

    [Fact]
    public void ATriggerLoopsItsClipAndStartsItAnewUnlessItIsTakenBack()
    {
        _animator.SetTrigger("Wave");
        _animator.ResetTrigger("Wave");
        _animator.SetTrigger("Fist");
        _engine.Advance(1);
        Assert.Null(_animator.CurrentClip);

        _animator.SetTrigger("Wave");
        _engine.Step(30, 0.1);
        Near.Equal(Vector3.UnitX, _arm.LocalPosition);

        _animator.SetTrigger("Wave");
        _engine.Step(5, 0.1);
        Near.Equal(Vector3.UnitX / 2, _arm.LocalPosition);
    }
}
