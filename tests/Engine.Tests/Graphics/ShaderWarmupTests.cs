using Engine.Graphics;

namespace Engine.Tests.Graphics;

public sealed class ShaderWarmupTests : Stage
{
    // A caster's shadow is warmed in the frame in which its last kind in view is made.
    private const int ShadowKinds = 1;

    [Fact]
    public void AWarmedHiddenRendererShowsNothingUntilShownAndThenCompilesNothingNew()
    {
        GraphicsDevice.RecordsDrawKinds = true;
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, CastsShadows = true });
        sun.Transform.Rotation = Quaternion.Euler(30, 20, 0);
        new SceneObject("Lamp").Add(new Light { Range = 20 }).Transform.Position = new Vector3(0, 0, -2);
        Quad(Material.Unlit(Red), size: 2);
        var before = Screen.Capture().Data.ToArray();
        DrawnInAFrame();

        var textured = new Material(Shader.Lit, Keywords.DoubleSided)
        {
            Texture = new Texture2D(2, 2).Fill((x, _) => x == 0 ? Green : Blue),
        };
        var hidden = Quad(textured, position: new Vector3(0, 0, -1));
        hidden.SceneObject.IsActive = false;
        var variants = GraphicsDevice.DrawKindCount;
        RenderPipeline.WarmUp(hidden.SceneObject);
        WarmAll();
        Assert.True(GraphicsDevice.DrawKindCount > variants, "warming drew nothing");
        Assert.Equal(before, Screen.Capture().Data.ToArray());

        var warmed = GraphicsDevice.DrawKinds;
        hidden.SceneObject.IsActive = true;
        Assert.Empty(DrawnInAFrame().Except(warmed));
        Assert.NotEqual(before, Screen.Capture().Data.ToArray());
    }

    [Fact]
    public void HiddenRenderersThatDrawAlikeAreWarmedOnceAndAllThenCompileNothingNew()
    {
        GraphicsDevice.RecordsDrawKinds = true;
        new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional });
        Quad(Material.Unlit(Red), size: 2);
        DrawnInAFrame();

        // Four quads that differ only in their pixels, and one whose texture is read without blending, which the
        // driver samples with other code.
        var hidden = new SceneObject("Hidden");
        for (var i = 0; i < 5; i++)
        {
            var texture = new Texture2D(2, 2).Fill((x, _) => x == 0 ? Green : new Color(0, 0, i / 4f));
            texture.IsFiltered = i < 4;
            Quad(new Material(Shader.Lit) { Texture = texture }, position: new Vector3(i / 5f - 0.5f, 0, -1))
                .Transform.SetParent(hidden.Transform);
        }

        hidden.IsActive = false;
        var objects = GraphicsDevice.ObjectCount;
        RenderPipeline.WarmUp(hidden);

        WarmAll();

        const int MeshAndTexture = 2;
        Assert.Equal(2 * MeshAndTexture, GraphicsDevice.ObjectCount - objects);

        var warmed = GraphicsDevice.DrawKinds;
        hidden.IsActive = true;
        Assert.Empty(DrawnInAFrame().Except(warmed));
    }

    [Fact]
    public void ARendererWarmedInTheDarkDrawsNothingNewUnderLampsSwitchedOnLaterOrWhenHighlighted()
    {
        GraphicsDevice.RecordsDrawKinds = true;
        RenderPipeline.DrawsUnwatched = true;
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, CastsShadows = true });
        sun.Transform.Rotation = Quaternion.Euler(30, 20, 0);
        var room = new SceneObject("Room");
        var shown = Quad(new Material(Shader.Lit), size: 2);
        shown.Transform.SetParent(room.Transform);

        // The room's lamps are all switched off while it is warmed. These are the numbers of lamps that shaders are
        // made for.
        const int Few = 3, Many = 8;
        var lamps = new List<Light>();
        for (var i = 0; i < Many; i++)
        {
            var kind = i == 0 ? LightKind.Spot : LightKind.Point;
            var lamp = room.AddChild("Lamp", new Vector3(i / 4f - 1, 0, -1)).Add(new Light { Range = 20, Kind = kind });
            lamp.Enabled = false;
            lamps.Add(lamp);
        }

        var highlight = Material.Unlit(Red);
        RenderPipeline.WarmUp(room);
        RenderPipeline.WarmUp(overMeshes: highlight);
        WarmAll();

        var warmed = GraphicsDevice.DrawKinds;
        GraphicsDevice.RecordsDrawKinds = true;

        // No lamps, then one spot, then a few points, then all of them.
        foreach (var lit in new[] { 0, 1, Few + 1, Many })
        {
            for (var i = 0; i < lamps.Count; i++)
            {
                lamps[i].Enabled = i < lit;
            }

            Engine.Step();
        }

        lamps[0].Enabled = false;
        Engine.Step();
        RenderPipeline.DrawMesh(shown.SceneObject.Get<MeshFilter>().Mesh!, shown.Transform.LocalToWorld, highlight);
        Engine.Step();

        var drawn = GraphicsDevice.DrawKinds;
        Assert.Empty(drawn.Except(warmed));

        // Each number of lamps, with spots and without, has a program of its own, and the highlight one more.
        const int Programs = 5 + 1;
        Assert.InRange(drawn.Select(static kind => kind.Split(',')[0]).Distinct().Count(), Programs, int.MaxValue);
    }

    [Fact]
    public void AFrameWithNoTimeToSpareMakesOneNewKindOfDrawAndTheRendererWaitsForTheRest()
    {
        ShadowingSunLampAndBackdrop();

        // Its depth, then no lamps, a few and many, in view; and its shadow.
        var hidden = Quad(new Material(Shader.Lit), position: new Vector3(0, 0, -1));
        hidden.SceneObject.IsActive = false;
        RenderPipeline.WarmingPerFrame = TimeSpan.Zero;
        RenderPipeline.WarmUp(hidden.SceneObject);
        var (frames, before) = (0, GraphicsDevice.DrawKindCount);
        for (var kinds = before; RenderPipeline.IsWarmingUp; kinds = GraphicsDevice.DrawKindCount, frames++)
        {
            Engine.Step();
            Assert.InRange(GraphicsDevice.DrawKindCount - kinds, 0, 1 + ShadowKinds);
        }

        Assert.InRange(frames, 3, int.MaxValue);
        var warmed = GraphicsDevice.DrawKinds;
        hidden.SceneObject.IsActive = true;
        Assert.Empty(DrawnInAFrame().Except(warmed));
    }

    [Fact]
    public void ARendererHeldUntilWarmedShowsNothingMeanwhileAndThenDrawsWithNothingNew()
    {
        ShadowingSunLampAndBackdrop();
        var before = Screen.Capture().Data.ToArray();

        // Each frame has room for one new kind, and this one needs several: its depth, each number of lamps and shadow.
        RenderPipeline.WarmingPerFrame = TimeSpan.Zero;
        var textured = new Material(Shader.Lit) { Texture = new Texture2D(2, 2).Fill((x, _) => x == 0 ? Green : Blue) };
        var shown = Quad(textured, position: new Vector3(0, 0, -1));
        RenderPipeline.WarmUpBeforeShowing(shown);
        var frames = 0;
        for (; RenderPipeline.IsWarmingUp; frames++)
        {
            Assert.Equal(before, Screen.Capture().Data.ToArray());
            Engine.Step();
        }

        Assert.InRange(frames, 3, int.MaxValue);
        var warmed = GraphicsDevice.DrawKinds;
        Assert.Empty(DrawnInAFrame().Except(warmed));
        Assert.NotEqual(before, Screen.Capture().Data.ToArray());
    }

    // At work, a model of many parts appears a few parts a frame; the first scene, which the user waits for, appears
    // whole in the frame after its kinds are made.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PartsKeptFromViewAreShownAFewAFrameAtWorkAndAllAtOnceWhenTheLoadIsWaitedFor(bool isLoadWaitedFor)
    {
        new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional });
        var material = new Material(Shader.Lit);
        Quad(material, size: 0.06f, position: new Vector3(0, 0, -2));
        DrawnInAFrame();
        var alone = DrawsInAFrame();

        // Parts that draw alike, so that once their kinds are made only showing them limits how many a frame takes;
        // each large enough on the screen not to be left out as a detail. Time is no limit here, so that a slow
        // machine cannot make a frame take fewer.
        const int Parts = 2 * ShaderWarmup.MostShownPerCall + 10;
        RenderPipeline.WarmingPerFrame = TimeSpan.FromMinutes(1);
        RenderPipeline.IsLoadWaitedFor = isLoadWaitedFor;
        var parts = new List<MeshRenderer>();
        for (var i = 0; i < Parts; i++)
        {
            var part = Quad(material, size: 0.06f, position: new Vector3(i % 16 * 0.065f - 0.5f, i / 16 * 0.065f - 0.3f, -1));
            RenderPipeline.WarmUpBeforeShowing(part);
            parts.Add(part);
        }

        var frames = new List<int>();
        while (RenderPipeline.IsHoldingRenderers)
        {
            Engine.Step();
            frames.Add(parts.Count(part => !part.IsHeldForWarming) - frames.Sum());
        }

        const int Cap = ShaderWarmup.MostShownPerCall;
        int[] expected = isLoadWaitedFor ? [Parts] : [Cap, Cap, Parts - 2 * Cap];
        Assert.Equal(expected, frames);
        Assert.Equal(alone + Parts, DrawsInAFrame());
    }

    // A scene in which a renderer needs each of its kinds of draw: in the sun's shadow and under a lamp, in front of
    // something already drawn once, with the kinds counted from the start.
    private void ShadowingSunLampAndBackdrop()
    {
        GraphicsDevice.RecordsDrawKinds = true;
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, CastsShadows = true });
        sun.Transform.Rotation = Quaternion.Euler(30, 20, 0);
        new SceneObject("Lamp").Add(new Light { Range = 20 }).Transform.Position = new Vector3(0, 0, -2);
        Quad(Material.Unlit(Red), size: 2);
        DrawnInAFrame();
    }

    private void WarmAll()
    {
        while (RenderPipeline.IsWarmingUp)
        {
            Engine.Step();
        }
    }

    private long DrawsInAFrame()
    {
        var before = GraphicsDevice.DrawCount;
        DrawnInAFrame();
        return GraphicsDevice.DrawCount - before;
    }

    // The kinds of draw that a frame of the screen makes, without a capture's own samples.
    private HashSet<string> DrawnInAFrame()
    {
        RenderPipeline.DrawsUnwatched = true;
        Engine.Step();
        return [.. GraphicsDevice.DrawKinds];
    }
}
