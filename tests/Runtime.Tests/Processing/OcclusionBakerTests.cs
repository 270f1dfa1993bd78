/*
 * Bakes ambient occlusion for small pieces and compares the maps with known light values, where 1
 * is open and 0 is fully shaded. A test adds boards, boxes or other meshes below _root and calls
 * Bake, which runs a new baker on the root until it is done. The results are then read from the
 * occlusion map of a part's material, or from the ground plane that belongs to the Shadow
 * component. The last test needs no bake and checks the pose of that plane alone.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.Data;
using Runtime.Processing;

namespace Runtime.Tests.Processing;

public sealed class OcclusionBakerTests : IDisposable
{
    private static readonly OcclusionBakeConfig Unbiased = BakeContent.Settings with { OcclusionBias = 0 };
    /// <summary>
    /// The cap of 32 texels is what the texel positions in the dilation test rest on.
    /// </summary>
    private static readonly OcclusionBakeConfig Quick = Unbiased with { SampleCount = 32, LargestMapSize = 32 };
    private static readonly Vector2 Middle = new(0.5f);

    private readonly TestEngine _engine = new TestEngine().OpenGraphics();
    private readonly SceneObject _root = new("Piece");
    private readonly Shadow _shadow;

    public OcclusionBakerTests() => _shadow = _root.Add(new Shadow { RendererTemplate = BakeContent.ShadowPlane });

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADiscDarkensTheBoardAndTheGroundBelowItByItsViewFactor(bool usesHemisphere)
    {
        const float Radius = 0.25f;
        var disc = new Vector3(0.2f, 0.25f, -0.1f);
        var board = _root.AddBoard(Vector3.Zero);
        _root.AddChild("Disc", disc)
            .AddMesh(new MeshBuilder().Cylinder(Radius, 0.002f, 64).Build(), Material.Lit(Color.White));

        Assert.True(Bake(Unbiased with { UseHemisphere = usesHemisphere }));

        // The plane lies in the board, twice as wide, and so gets the same light.
        var points = Enumerable.Range(0, 81).Select(i => new Vector2(i % 9 - 4, i / 9 - 4) / 10).ToArray();
        // The board is 1 wide and the plane 2, so the point at x = 0.4 has u = 0.9 on the board
        // but 0.7 on the plane.
        foreach (var (renderer, width) in new[] { (board, 1), (_shadow.Renderer!, 2) })
        {
            var errors = points.Select(point => MathF.Abs(LightAt(renderer, point / width + Middle) - Expected(point)));
            Assert.InRange(errors.Max(), 0, 0.06f);
            Assert.InRange(errors.Average(), 0, 0.02f);
        }

        float Expected(Vector2 point)
        {
            // One minus the view factor of a parallel disc, with a2, h2 and r2 as squared offset,
            // height and radius. Right below the centre a2 is 0 and h2 equals r2 at 0.0625, so the
            // fraction is 0 and the light 0.5.
            var (a2, h2, r2) = (Vector2.DistanceSquared(point, new(disc.X, disc.Z)), disc.Y * disc.Y, Radius * Radius);
            return (1 + (h2 + a2 - r2) / MathF.Sqrt(MathF.Pow(h2 + a2 + r2, 2) - 4 * a2 * r2)) / 2;
        }
    }

    [Fact]
    public void ABallDoesNotShadowItselfAndHasNoDarkSeam()
    {
        var mesh = new MeshBuilder().Sphere(0.5f).Build();
        // Shrinks the chart to the middle of the map, from 0.25 to 0.75. The minimum below covers
        // the whole map, so a dark texel in the margin or at the chart's edge fails the test too.
        mesh.Uv0 = Array.ConvertAll(mesh.Uv0, uv => uv / 2 + new Vector2(0.25f));
        var ball = _root.AddChild("Ball").AddMesh(mesh, Material.Lit(Color.White));

        Assert.True(Bake(Unbiased));

        Assert.InRange(MapOf(ball)!.Data.ToArray().Min(), 245, 255);
    }

    [Fact]
    public void ShadeIsSpreadBeyondTheEdgesOfAChart()
    {
        var board = _root.AddBoard(Vector3.Zero);
        board.Mesh!.Uv0 = Array.ConvertAll(board.Mesh.Uv0, uv => uv / 2);
        _root.AddBox(new Vector3(0, 0.1f, 0), new Vector3(2, 0.02f, 2));

        Assert.True(Bake(Quick with { DilationCount = 3 }));

        // Halved coordinates end the chart after texel 15 of 32. The box above darkens the whole
        // board, that shade must still be found at texel 19, and texel 20 must be untouched.
        Assert.Equal([0, 0, 1], new[] { 15, 19, 20 }.Select(x => MathF.Round(MapOf(board)!.GetPixel(x, 8).R)));
    }

    [Theory]
    [InlineData("Top", true, true)]
    [InlineData("Top_LOD0", true, true)]
    [InlineData("Top_LOD1", false, false)]
    [InlineData("Disabled", false, false)]
    [InlineData("Prebaked", false, true)]
    [InlineData("Unmapped", false, true)]
    [InlineData("Tiled", false, true)]
    [InlineData("Palette", false, true)]
    [InlineData("Glass", true, false)]
    public void EachKindOfPartReceivesAndCastsWhatItShould(string kind, bool receives, bool casts)
    {
        var board = _root.AddBoard(Vector3.Zero);
        // The top hangs 0.1 above the board and has a material of its own, so its map tells
        // whether it received shade, and the board's middle whether it cast any.
        var top = _root.AddBoard(
            new Vector3(0, 0.1f, 0), Material.Lit(Color.White with { A = kind == "Glass" ? 0.3f : 1 }));
        (top.SceneObject.Name, top.Enabled) = (kind, kind != "Disabled");
        top.Material!.Properties.SetTexture(MaterialId.OrmMap, kind == "Prebaked" ? new Texture2D(1, 1) : null);
        // Three ways in which coordinates cannot hold a map: none at all, a range of 3 that runs
        // over the texture's edge, and a single point without area. Such a part gets no map but
        // still shades the board.
        top.Mesh!.Uv0 = kind switch
        {
            "Unmapped" => [],
            "Tiled" => Array.ConvertAll(top.Mesh.Uv0, uv => uv * 3),
            "Palette" => Array.ConvertAll(top.Mesh.Uv0, _ => Middle),
            _ => top.Mesh.Uv0,
        };

        Assert.True(Bake(Quick));

        Assert.Equal((receives, casts), (MapOf(top) is not null, LightAt(board, Middle) < 0.5f));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0.4f, false)]
    public void PartsMayShareTexelsOnlyIfTheyAreTwins(float rise, bool isBaked)
    {
        var material = Material.Lit(Color.White);
        var left = _root.AddBoard(Vector3.Left, material);
        // Both boards use the same material and coordinates, so a texel serves two places. The
        // scale of -1 makes those places mirror images, which get equal light while both boards
        // are level; a rise of 0.4 breaks that.
        _root.AddBoard(new Vector3(1, rise, 0), material).Transform.LocalScale = new Vector3(-1, 1, 1);

        // Bake reports success in both cases: parts that cannot share a map are left without one
        // and do not fail the whole bake.
        Assert.True(Bake(Quick));

        Assert.Equal(isBaked, MapOf(left) is not null);
    }

    [Fact]
    public void ALidThatSwingsShadowsTheBodyButNotTheGround()
    {
        _root.Add(new Rigidbody { IsKinematic = true });
        var board = _root.AddBoard(Vector3.Zero);
        // The lid's own Rigidbody sets it apart from the body on the root, to which the board
        // belongs.
        _root.AddBoard(new Vector3(0, 0.1f, 0)).SceneObject.Add(new Rigidbody { IsKinematic = true });

        Assert.True(Bake(Quick));

        Assert.InRange(LightAt(board, Middle), 0, 0.2f);
        Assert.InRange(LightAt(_shadow.Renderer!, Middle), 0.95f, 1);
    }

    [Theory]
    [InlineData(0.2f, 0, 64, 64)]
    [InlineData(1, 0, 256, 256)]
    [InlineData(1, 128, 128, 16)]
    [InlineData(1, 2048, 300, 2)]
    [InlineData(1, 600, 300, 8)]
    public void AMapTakesItsSizeFromTheTextureOrElseTheObject(float metres, int textureWidth, int width, int height)
    {
        var board = _root.AddBoard(Vector3.Zero);
        board.Transform.LocalScale = new Vector3(metres);
        board.Material!.Texture = textureWidth > 0 ? new Texture2D(textureWidth, 16) : null;

        // The texture is 16 high and keeps its proportions under the cap of 300: 600 by 16 is
        // halved to 300 by 8, and 2048 by 16 gives 300 by 2.3, hence 2. Two samples will do, since
        // the test looks at the size alone.
        Assert.True(Bake(Quick with { SampleCount = 2, LargestMapSize = 300 }));

        Assert.Equal((width, height), (MapOf(board)!.Width, MapOf(board)!.Height));
    }

    [Fact]
    public void TheSecondCoordinatesCarryTheShadeWhereTheFirstAreTiled()
    {
        var board = _root.AddBoard(Vector3.Zero);
        // The right side of the swap is evaluated first, so Uv1 receives the untiled coordinates
        // and Uv0 those times 8.
        var mesh = board.Mesh!;
        (mesh.Uv1, mesh.Uv0) = (mesh.Uv0, Array.ConvertAll(mesh.Uv0, uv => 8 * uv));
        _root.AddChild("Lid", new Vector3(0, 0.05f, 0))
            .AddMesh(new MeshBuilder().Box(0.4f, 0.01f, 0.4f).Build(), Material.Lit(Color.White));

        Assert.True(Bake(Quick with { UseUV2 = true }));

        Assert.InRange(LightAt(board, Middle), 0, 0.2f);
        Assert.InRange(LightAt(board, new Vector2(0.05f)), 0.8f, 1);
        Assert.True(board.Material!.HasKeyword("_USE_UV2"));

        // The ground plane has only the first coordinates, and is baked and drawn in them.
        var plane = _shadow.Renderer!;
        Assert.InRange(LightAt(plane, Middle), 0, 0.6f);
        Assert.InRange(LightAt(plane, new Vector2(0.02f)), 0.9f, 1);
        Assert.False(plane.Material!.HasKeyword("_USE_UV2"));
    }

    [Fact]
    public void AnObjectThatShowsNothingIsNotBaked()
    {
        _root.AddBoard(Vector3.Zero).Enabled = false;
        // False means that there was nothing to bake, unlike a part that is passed over within a
        // piece.
        Assert.False(Bake(Quick));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, -1, 0, 6)]
    [InlineData(0, 1, 0, 0, 1, 0, 6)]
    [InlineData(1, 0, 0, 0, 0, -0.5f, 6)]
    [InlineData(0, 0, -1, -1.5f, 0, 0, 4)]
    public void ThePlaneLiesAgainstTheSideThatSnaps(
        float x, float y, float z, float px, float py, float pz, float width)
    {
        // The expected values fit a box of 1 by 2 by 3, a quarter of the size passed in. Snapping
        // along z puts the plane 1.5 from the centre, with a width of twice the larger other side,
        // 2 * 2 = 4; a zero direction stands for the underside. The yaw of 90 turns local x to -z,
        // while the tilt of 20 leaves no trace in the result.
        var (pose, scale) = OcclusionBaker.GetShadowPlanePose(
            Vector3.Zero, Quaternion.Euler(20, 90, 0), Vector3.Zero, 4 * new Vector3(1, 2, 3), new Vector3(x, y, z));

        Near.Equal(new Vector3(px, py, pz), pose.Position);
        // The box is centred on the origin, so this says that the plane faces away from it.
        Near.Equal(pose.Position.Normalized, pose.Forward);
        Assert.Equal(width, scale);
    }

    private static Texture2D? MapOf(MeshRenderer renderer) =>
        (Texture2D?)renderer.Material!.Properties.GetTexture(MaterialId.OcclusionMap);

    /// <summary>
    /// Needs a part that has been given a map; for one without, check MapOf for null first.
    /// </summary>
    private static float LightAt(MeshRenderer renderer, Vector2 uv) => MapOf(renderer)!.SampleBilinear(uv).R;

    private bool Bake(OcclusionBakeConfig config) =>
        _engine.Run(_root.Add(new OcclusionBaker { Config = config }).BakeAsync);
}
