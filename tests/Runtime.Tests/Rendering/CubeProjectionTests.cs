/*
 * Compares the harmonics that SHManager measures from a rendered cube with integrals known in
 * closed form. AssertMeasures convolves the expected radiance to irradiance, renders from Place
 * and compares the nine coefficients. One test drives an SHProjector by hand instead, to check a
 * restart and the loss of the graphics device. The graphics must be open before the shader and the
 * cube are created, which the order of the fields ensures.
 */
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Rendering;
using Runtime.Rendering.Harmonics;

using static Runtime.Rendering.Harmonics.SHUtility;

namespace Runtime.Tests.Rendering;

public sealed class CubeProjectionTests : IDisposable
{
    private const float Tolerance = 0.02f;

    private static readonly Color Glow = new(1, 0.7f, 0.4f);
    /// <summary>
    /// Away from the origin, so that a camera left there would miss the wall.
    /// </summary>
    private static readonly Vector3 Place = new(3, -2, 5);

    private readonly TestEngine _engine = new TestEngine().OpenGraphics();
    private readonly ComputeShader _shader = ComputeShader.Load("ProjectHarmonics");
    private readonly RenderTexture _cube = SHManager.CreateCube();
    private readonly SHManager _manager;

    public CubeProjectionTests() => _manager = new SceneObject("Lighting").Add(new SHManager
    {
        CameraTemplate = new Template("Camera", root => root.Add(new Camera { Enabled = false })),
        ComputeShader = _shader,
    });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AUniformSurroundLightsEverySideAlike()
    {
        _manager.Camera!.BackgroundColor = Glow;

        // A constant radiance has only a constant term: the full sphere of 4 pi times the basis
        // constant.
        AssertMeasures([4 * MathF.PI * SH_L0_NORMALIZATION, 0, 0, 0, 0, 0, 0, 0, 0]);
    }

    [Fact]
    public void OneLitFaceGivesItsClosedFormInEachDirection()
    {
        // The integrals of 1, of the cosine to the face's axis, and of its square, over one face of a cube.
        var area = 2 * MathF.PI / 3;
        var cosine = 2 * MathF.Sqrt(2) * MathF.Atan(1 / MathF.Sqrt(2));
        var square = 4 * (MathF.PI / 6 + 1 / MathF.Sqrt(3)) / 3;
        var wall = new SceneObject("Wall");
        // Two units wide and one unit away, the wall spans 45 degrees to each side, exactly one
        // face of the cube.
        wall.AddMesh(new MeshBuilder().Box(2, 2, 0.001f).Build(), Material.Unlit(Glow));

        Vector3[] axes = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        foreach (var axis in axes)
        {
            // LookRotation needs an up vector that is not parallel to the axis.
            var up = axis.Y == 0 ? Vector3.Up : Vector3.Forward;
            wall.Transform.Pose = new Pose(Place + axis, Quaternion.LookRotation(axis, up));
            var linear = SH_L1_NORMALIZATION * cosine * axis;
            // The squares of x, y and z add up to 1 in each direction, so their integrals add up
            // to the area. The face's axis takes about 1.468 of 2.094, and the other two share the
            // rest, about 0.313 each.
            var squares = Vector3.Lerp(new Vector3((area - square) / 2), new Vector3(square), Vector3.Abs(axis));

            // The linear terms are in the order y, z, x. The terms with xy, yz and xz vanish,
            // because the face is symmetric about its axis.
            AssertMeasures(
            [
                SH_L0_NORMALIZATION * area, linear.Y, linear.Z, linear.X, 0, 0,
                SH_L20_NORMALIZATION * (3 * squares.Z - area), 0, SH_L22_NORMALIZATION * (squares.X - squares.Y),
            ]);
        }
    }

    [Fact]
    public void ALostChunkFailsTheProjectionAndTheNextOneStartsClean()
    {
        _manager.Camera!.BackgroundColor = Color.White;
        _engine.Run(() => _manager.RenderAsync(Place, _cube));

        // The last chunk is short, and not a whole number of groups.
        using var projector = new SHProjector(_shader, totalSamples: 1000, chunkSize: 300, convolveToIrradiance: true);
        projector.Begin(_cube);
        projector.Tick();
        // Begins again after one of the four chunks. If its 300 samples were kept, the result
        // would come out near 1.3 instead of 1.
        projector.Begin(_cube);
        _engine.StepUntil(projector.Tick);
        Near.Equal(Vector3.One, projector.Result.AsEngineConvention()[0], 0.001f);

        projector.Begin(_cube);
        projector.Tick();
        // The device goes away with a chunk under way, so the next tick has to throw and leave no
        // partial result behind.
        GraphicsDevice.Close();

        Assert.Throws<InvalidOperationException>(() => projector.Tick());
        Assert.Equal(default, projector.Result);
    }

    private void AssertMeasures(float[] radiance)
    {
        var closedForm = default(RawSphericalHarmonicsL2);
        for (var k = 0; k < radiance.Length; k++)
        {
            // The colour is given as it is displayed, while light adds up in linear values.
            closedForm[k] = radiance[k] * Glow.Linear.Rgb;
        }

        var expected = closedForm.ConvolveRadianceToIrradiance();
        var measured = _engine.Run(() => _manager.RenderAsync(Place, _cube));
        for (var k = 0; k < radiance.Length; k++)
        {
            // A term that should be zero has no size to take a share of, so it is measured against
            // a quarter of the constant term: 0.02 / 4, or half a percent of it.
            var size = radiance[k] == 0 ? expected[0].Length() / 4 : expected[k].Length();
            Near.Equal(expected[k], measured[k], Tolerance * size);
        }
    }
}
