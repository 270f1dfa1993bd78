/*
 * Checks lighting by rendering a white wall and comparing the linear green it shows with light
 * worked out by hand. The constructor leaves a scene with that wall and no ambient light, and a
 * test adds the lights and casters it needs. Brightness is read through LightAt, or from the
 * pixels of a cube face. The shadow tests also take differences of GraphicsDevice.DrawCount, which
 * tell a kept shadow map from one drawn again. Those counts depend on order: the steady figure
 * needs an earlier render with the same casters, and a change has to be counted before another
 * render takes it up.
 */
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Graphics;

public sealed class LightingTests : Stage
{
    // A rough white surface also reflects this much, and the tests stay below the highlights' roll-off.
    private const float Sheen = 1.04f;
    private const float Tolerance = 0.015f;

    private readonly MeshRenderer _wall;

    public LightingTests()
    {
        // With no ambient light, a reading holds just what the test itself adds.
        SceneLighting.Of(Scene.Main).Ambient = default;
        _wall = Quad(Material.Lit(Color.White, roughness: 1), size: 2);
    }

    [Fact]
    public void SunlightFollowsTheCosineWhateverTheMeshLacksOrItsTransformDoes()
    {
        // The sun's 0.5 times the cosine of 60 degrees gives 0.25, the figure that has to survive
        // the changes below.
        AddSun(degreesFromTheLeft: 60);
        Assert.Equal(0.25f, LightAt(), Tolerance);
        (_wall.Mesh!.Normals, _wall.Mesh.Uv0) = ([], []);
        // The negative x mirrors the wall and the uneven scale would skew a normal transformed
        // like a position; neither may change the cosine.
        _wall.Transform.LocalScale = new Vector3(-3, 1, 0.1f);
        Assert.Equal(0.25f, LightAt(), Tolerance);
        _wall.Material!.SetKeyword(Keywords.DoubleSided);
        // Turned half round, the wall shows its back, which is drawn and lit like the front
        // because of the keyword above.
        _wall.Transform.Rotation = Quaternion.Euler(0, 180, 0);
        Assert.Equal(0.25f, LightAt(), Tolerance);
    }

    [Theory]
    [InlineData(90, 0)]
    [InlineData(0, 90)]
    public void ANormalMapLeansRedTowardsUAndGreenTowardsV(float yaw, float pitch)
    {
        // At 90 degrees the sun only grazes the flat wall, so whatever light is read comes from
        // the normal map's lean.
        AddSun(0).Transform.Rotation = Quaternion.Euler(pitch, -yaw, 0);
        // A channel c stands for 2c - 1, so a yaw of 90 gives (0.8, 0.5, 0.9), the unit normal
        // (0.6, 0, 0.8). Its cosine to a sun along the wall is 0.6, hence 0.5 * 0.6 below. The
        // texture is not sRGB, as a colour conversion would bend these numbers.
        var lean = new Color(0.5f + 0.3f * yaw / 90, 0.5f + 0.3f * pitch / 90, 0.9f);
        _wall.Material!.SetKeyword("_BUMP_MAP");
        _wall.Material.Properties.SetTexture("_BumpMap", new Texture2D(1, 1, isSrgb: false).Fill((_, _) => lean));
        Assert.Equal(0.5f * 0.6f, LightAt(), Tolerance);
    }

    [Fact]
    public void LampsFallOffWithDistanceAndSpotsKeepToTheirCone()
    {
        var lamp = new SceneObject("Lamp").Add(new Light { Range = 100, SpotAngle = 30, InnerSpotAngle = 20 });
        lamp.Transform.Position = new Vector3(0, 0, -2);
        // Two units away, the inverse square leaves a quarter of the light.
        Assert.Equal(0.25f, LightAt(), Tolerance);
        lamp.Kind = LightKind.Spot;
        // The point at 0.8 lies atan(0.8 / 2), about 22 degrees, off the axis. SpotAngle is the
        // full width of the cone, so 30 reaches only 15 degrees to either side and the point stays
        // dark.
        Assert.Equal([0.25f, 0], [LightAt(), LightAt(0.8f)], (a, b) => MathF.Abs(a - b) < Tolerance);

        for (var i = 0; i < 70; i++)
        {
            new SceneObject("Faint").Add(new Light { Intensity = 0.01f }).Transform.Position = new Vector3(0, 0, -1);
        }

        // Seven of the seventy faint lamps count beside the bright one, 0.01 each from one unit
        // away. With all of them the reading would be 0.95.
        Assert.Equal(0.25f + 7 * 0.01f, LightAt(), Tolerance);
    }

    [Fact]
    public void AmbientLightComesFromTheSceneUnlessTheRendererOrABakedMapBringsItsOwn()
    {
        SceneLighting.Of(Scene.Main).Ambient = AmbientProbe.Gradient(Color.Black, Grey(0.2f), Color.White);
        // The wall stands upright, so it takes the gradient's middle colour; the black and white
        // ends cancel only roughly, hence the doubled tolerance.
        Assert.Equal(0.2f, LightAt(), 2 * Tolerance);
        AmbientProbe.Uniform(Grey(0.4f)).WriteTo(_wall.Overrides);
        Assert.Equal(0.4f * Sheen, LightAt(), Tolerance);

        var half = new Texture2D(1, 1, TextureFormat.R8, hasMips: true).Fill((_, _) => new Color(0.5f, 0, 0));
        _wall.Material!.Properties.SetTexture("_OcclusionMap", half);
        _wall.Material.SetKeyword("_OCCLUSION_MAP");
        // The occlusion map halves the renderer's own ambient light, 0.4 to 0.2.
        Assert.Equal(0.2f * Sheen, LightAt(), Tolerance);
        _wall.Material.Properties.SetTexture("_GlobalIlluminationMap", half);
        // The baked map's 0.5 replaces the 0.4 and is still halved by the occlusion map, which
        // gives 0.25.
        Assert.Equal(0.25f * Sheen, LightAt(), Tolerance);
    }

    [Fact]
    public void ShadowsFollowTheirCasterAndAreRedrawnOnlyForWhatMoves()
    {
        AddSun(degreesFromTheLeft: 45).CastsShadows = true;
        // The sun shines towards +x and +z alike, so a caster half a unit to the left and half a
        // unit in front shades the wall's middle without covering it from view.
        var caster = Quad(Material.Lit(Color.White), 0.4f, new Vector3(-0.5f, 0, -0.5f));
        Assert.Equal(0, LightAt(), Tolerance);
        // The reading above has already had the shadow map drawn, so this counts a frame in which
        // nothing moves.
        var steady = DrawsOfAFrame();

        foreach (var y in new[] { 0.5f, -0.5f })
        {
            caster.Transform.Position = new Vector3(-0.5f, y, -0.5f);
            // Counted before the readings, which would render the move first. The first move costs
            // two draws more than a steady frame, the second only one.
            Assert.Equal(steady + (y > 0 ? 2 : 1), DrawsOfAFrame());
            // Unshaded, the wall shows 0.5 * cos 45, about 0.35, so 0.3 parts light from shadow.
            // Only the height of the caster may be dark.
            Assert.Equal([false, true, true], new[] { y, 0, -y }.Select(at => LightAt(0, at) > 0.3f));
        }

        // Once the caster rests, the extra draws have to stop.
        Assert.Equal(steady, DrawsOfAFrame());
        _wall.ReceivesShadows = false;
        Assert.True(LightAt(0, -0.5f) > 0.3f);
        (_wall.ReceivesShadows, caster.CastsShadows) = (true, false);
        Assert.True(LightAt(0, -0.5f) > 0.3f);
    }

    [Fact]
    public void ACasterThatAppearsIsDrawnOverTheKeptShadowsAndOneThatGoesTakesItsShadowWithIt()
    {
        AddSun(degreesFromTheLeft: 45).CastsShadows = true;
        var upper = Quad(Material.Lit(Color.White), 0.4f, new Vector3(-0.5f, 0.5f, -0.5f));
        Assert.Equal(0, LightAt(0, 0.5f), Tolerance);
        var steady = DrawsOfAFrame();

        // Only the newcomer is drawn into the map, once for the map and once for the view, and both shadows fall.
        var lower = Quad(Material.Lit(Color.White), 0.4f, new Vector3(-0.5f, -0.5f, -0.5f));
        Assert.Equal(steady + 2, DrawsOfAFrame());
        Assert.Equal([true, false, true], new[] { 0.5f, 0, -0.5f }.Select(at => LightAt(0, at) < 0.3f));

        // Over a caster that moves, the copy of the kept map is taken again once a newcomer is drawn into it.
        upper.Transform.Position = new Vector3(-0.5f, 0.4f, -0.5f);
        // Renders the move by itself, so that the newcomer below meets a map already kept for a
        // moving caster.
        _ = DrawsOfAFrame();
        // At 0.2 across, its shadow ends at 0.1 and touches neither of the others, which span 0.2
        // to 0.6 and -0.7 to -0.3.
        var middle = Quad(Material.Lit(Color.White), 0.2f, new Vector3(-0.5f, 0, -0.5f));
        Assert.Equal([true, true, true], new[] { 0.4f, 0, -0.5f }.Select(at => LightAt(0, at) < 0.3f));

        lower.SceneObject.DestroyImmediately();
        middle.CastsShadows = false;
        Assert.Equal([true, false, false], new[] { 0.4f, 0, -0.5f }.Select(at => LightAt(0, at) < 0.3f));
    }

    [Fact]
    public void ACubeFaceSeesTheShadowsOfItsFrameAndACasterThatWentSinceIsLeftOut()
    {
        AddSun(degreesFromTheLeft: 45).CastsShadows = true;
        var caster = Quad(Material.Lit(Color.White), 0.4f, new Vector3(-0.5f, 0, -0.5f));
        var probe = new SceneObject("Probe").Add(new Camera { FieldOfView = 90 });
        // A disabled camera takes no part in the engine's frames and renders only when Render is
        // called.
        probe.Enabled = false;
        var cube = new RenderTexture(Size, Size, TextureFormat.RgbaHalf) { IsCube = true };
        Assert.InRange(WallSeenFrom(new Vector3(0, 0, -1)), 0, 0.05f);

        // Elsewhere in the same frame, far enough for a map of its own: the caster sorted before it went is not drawn.
        caster.SceneObject.DestroyImmediately();
        _ = WallSeenFrom(new Vector3(15, 0, -1));
        // A new frame has to begin before the wall is seen lit from the first place again.
        Engine.Step();
        Assert.InRange(WallSeenFrom(new Vector3(0, 0, -1)), 0.3f, 1);

        // The green of the middle of the face that looks along z, where the caster's shadow falls on the wall.
        float WallSeenFrom(Vector3 position)
        {
            probe.Transform.Position = position;
            probe.Render(cube, CubeFace.PositiveZ);
            var pixels = cube.ReadPixels(TextureFormat.RgbaHalf, CubeFace.PositiveZ).Data;
            // A pixel is four halves, eight bytes, and green starts two bytes in.
            var middle = 8 * (Size / 2 * Size + Size / 2);
            return (float)BitConverter.ToHalf(pixels[(middle + 2)..]);
        }
    }

    [Fact]
    public void CubesTakingTurnsEitherSideOfWhereAFarFormGivesWayToItsPartsKeepTheirShadowMap()
    {
        AddSun(degreesFromTheLeft: 45).CastsShadows = true;
        var building = new SceneObject("Building");
        // The region ends at x = 0.5, between the two probe places at 0 and 1.
        var near = new ViewerRegion(building.Transform, new Bounds(new Vector3(-10), new Vector3(0.5f, 10, 10)));
        Quad(Material.Lit(Color.White), 0.4f, new Vector3(-0.5f, 0, -0.5f)).DrawnFrom = near;
        Quad(Material.Lit(Color.White), 0.4f, new Vector3(-0.5f, 0, -0.5f)).DrawnFrom = near.Outside;
        var probe = new SceneObject("Probe").Add(new Camera { FieldOfView = 90 });
        probe.Enabled = false;
        var cube = new RenderTexture(Size, Size, TextureFormat.RgbaHalf) { IsCube = true };

        // One probe stands where the parts are drawn, the other a metre off, where the far form is; one map serves both.
        var (inside, outside) = (new Vector3(0, 0, -1), new Vector3(1, 0, -1));
        // Draws the shadow map once, so that its first drawing is not counted as steady.
        _ = DrawsOfAFace(inside);
        var steady = (Inside: DrawsOfAFace(inside), Outside: DrawsOfAFace(outside));
        Assert.Equal(steady, (DrawsOfAFace(inside), DrawsOfAFace(outside)));

        long DrawsOfAFace(Vector3 position)
        {
            Engine.Step();
            probe.Transform.Position = position;
            // Taken after the step, so that nothing the step draws is counted.
            var before = GraphicsDevice.DrawCount;
            probe.Render(cube, CubeFace.PositiveZ);
            return GraphicsDevice.DrawCount - before;
        }
    }

    /// <summary>
    /// Takes linear light and encodes it as sRGB, so that LightAt, which decodes, reads the same
    /// number back.
    /// </summary>
    private static Color Grey(float light) => new Color(light, light, light).Srgb;

    /// <summary>
    /// The angle is measured from straight onto the wall: 0 lights it fully with 0.5, and 90 runs
    /// along it.
    /// </summary>
    private static Light AddSun(float degreesFromTheLeft)
    {
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, Intensity = 0.5f });
        sun.Transform.Rotation = Quaternion.Euler(0, degreesFromTheLeft, 0);
        return sun;
    }

    private static long DrawsOfAFrame()
    {
        var before = GraphicsDevice.DrawCount;
        Screen.Capture();
        return GraphicsDevice.DrawCount - before;
    }

    /// <summary>
    /// Decodes to linear light, where intensities add and multiply as the tests reckon. Green can
    /// stand for the other channels because the lights and surfaces here are grey or white.
    /// </summary>
    private float LightAt(float x = 0, float y = 0) => Seen(x, y).Linear.G;
}
