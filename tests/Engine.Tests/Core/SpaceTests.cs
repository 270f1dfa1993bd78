using CsCheck;
using Harness;

namespace Engine.Tests.Core;

public sealed class SpaceTests
{
    private static readonly Vector3[] Degenerate = [Vector3.Up, Vector3.Down, Vector3.Back];

    private static readonly Gen<Vector3> Vectors =
        Gen.Select(Gen.Float[-9, 9], Gen.Float[-9, 9], Gen.Float[-9, 9], (x, y, z) => new Vector3(x, y, z));

    [Fact]
    public void EulerAnglesTurnAboutZThenXThenYInALeftHandedSpace()
    {
        Near.Equal(Vector3.Right, Quaternion.Euler(0, 90, 0) * Vector3.Forward);
        Near.Equal(Vector3.Down, Quaternion.Euler(90, 0, 0) * Vector3.Forward);
        Near.Equal(
            Quaternion.AngleAxis(20, Vector3.Up) * Quaternion.AngleAxis(10, Vector3.Right)
                * Quaternion.AngleAxis(30, Vector3.Forward),
            Quaternion.Euler(10, 20, 30));
    }

    [Fact]
    public void EulerAnglesReadBackAsTheSameRotationEvenAtThePoles() =>
        Gen.Select(Vectors, Gen.Int[-1, 1]).Check((vector, pole) =>
        {
            var rotation = Quaternion.Euler(pole == 0 ? vector.X * 40 : pole * 90, vector.Y * 40, vector.Z * 40);
            Near.Equal(rotation, Quaternion.Euler(rotation.EulerAngles), degrees: 0.25f);
        });

    [Fact]
    public void LookRotationAndFromToFaceTheirTargetEvenWhenDegenerate() =>
        Gen.OneOf(Vectors.Where(v => v.Length() > 0.1f), Gen.Int[0, 2].Select(i => Degenerate[i]))
            .Check(target =>
            {
                Near.Equal(target.Normalized, Quaternion.LookRotation(target) * Vector3.Forward, 1e-3f);
                Near.Equal(target.Normalized, Quaternion.FromTo(Vector3.Forward, target) * Vector3.Forward, 2e-3f);
            });

    [Fact]
    public void AChildFollowsItsParentAndKeepsItsPlaceWhenSetFree()
    {
        using var engine = new TestEngine();
        var parent = new SceneObject("parent").Transform;
        var child = parent.SceneObject.AddChild("child", Vector3.Forward).Transform;
        var moves = 0;
        child.Moved += () => moves++;
        Near.Equal(Vector3.Forward, child.Position);

        parent.LocalScale = new Vector3(2);
        parent.Pose = new Pose(Vector3.Up, Quaternion.Euler(0, 90, 0));
        Assert.Equal(1, moves);
        Near.Equal(new Vector3(2, 1, 0), child.Position);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));

        child.SetParent(null);
        Near.Equal(new Vector3(2, 1, 0), child.LocalPosition);
        Near.Equal(new Vector3(2), child.LocalScale);
        Near.Equal(Vector3.Right, child.Forward);
    }

    [Fact]
    public void ColoursSurviveHsvAndHtml() => Gen.UInt[0, 0xFFFFFF].Check(rgb =>
    {
        var color = Color.FromRgb(rgb);
        var (hue, saturation, value) = color.ToHsv();
        Assert.Equal($"{rgb:X6}", Color.FromHsv(hue, saturation, value).Linear.Srgb.ToHexRgb());
        Assert.True(Color.TryParseHtml($"#{rgb:x6}", out var parsed) && parsed == color);
    });
}
