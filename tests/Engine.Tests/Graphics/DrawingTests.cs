/*
 * Checks what drawing puts on the screen, from colours and blending to culling, overlays, levels
 * of detail and the life of device resources. The tests place quads before the inherited camera,
 * draw, and compare the colour at a point, or the device's own counters. Points are measured from
 * the middle of the view, with 1 at its edges and y upwards. Renderer setups, overlays and
 * counters are reached through static members, so a counter is read straight after the drawing it
 * is about.
 */
using Engine.Graphics;
using Engine.Windowing;
using Harness;

namespace Engine.Tests.Graphics;

public sealed class DrawingTests : Stage
{
    [Fact]
    public void UnlitColoursComeOutExactlyByEveryRoute()
    {
        var material = Material.Unlit(Color.White);
        var mesh = Quad(material).Mesh!;
        // The colour arrives in turn through the material, the vertices and a texture, while the
        // other two stay neutral (white, or none), so that a wrong result points to one route.
        foreach (var color in new[] { Color.FromRgb(0x0A4080), Color.FromRgb(0xFFC31E), Color.FromRgb(0x021429) })
        {
            (material.Color, material.Texture, mesh.Colors) = (color, null, []);
            Assert.Equal(color, Seen());
            (material.Color, mesh.Colors) = (Color.White, [color, color, color, color]);
            Assert.Equal(color, Seen());
            (mesh.Colors, material.Texture) = ([], new Texture2D(1, 1).Fill((_, _) => color));
            // The material is still white from the route before, so the texture alone gives the
            // colour. Sampling it may cost one step of 255.
            Near.Equal(color, Seen(), 1.5f / 255);
        }
    }

    [Fact]
    public void APanelKeepsEveryPixelThroughEdgeSmoothingAndShowsPartialUpdates()
    {
        // Stripes one pixel wide, shifted by a pixel every three rows, so that smoothing in either
        // direction would change some pixels.
        var picture = new Texture2D(Size, Size, isSrgb: false)
            .Fill((x, y) => (x + y / 3) % 2 == 0 ? Color.FromRgb(0xFFFFFF) : Color.FromRgb(0x123456));
        Quad(new Material(Shader.Panel, Keywords.OnTop) { Texture = picture }, size: 2);
        // This quad is nearer to the camera than the panel, which must cover it all the same
        // because it is drawn on top.
        Quad(Material.Unlit(Red), position: Vector3.Back);
        var target = new RenderTexture(Size, Size);
        Camera.Render(target);
        Assert.Equal(picture.Data, target.ReadPixels().Data);

        picture.SetFromTopDown(Enumerable.Repeat(byte.MaxValue, picture.Data.Length).ToArray(), 4, 2, 8, 3);
        Camera.Render(target);
        Assert.Equal(picture.Data, target.ReadPixels().Data);
        // The update starts at column 4 and is 8 wide, so it ends at column 11. Its rows count
        // from the top, but GetPixel counts from the bottom: row 2 from the top is Size - 3.
        Assert.All([4, 5, 11], x => Assert.Equal(Color.White, picture.GetPixel(x, Size - 3)));
    }

    // A pattern of single black and white pixels seen from afar is the mean of its light, half of white, at any size:
    // the device's own levels hold it only where every edge halves evenly. Pixels changed after the first upload
    // reach the smaller levels too.
    [Theory]
    [InlineData(64, 32, false)]
    [InlineData(37, 23, false)]
    [InlineData(255, 1, false)]
    [InlineData(37, 23, true)]
    public void AFinePatternFarAwayShowsItsMeanLight(int width, int height, bool changesAfterwards)
    {
        var picture = new Texture2D(width, height, hasMips: true)
            .Fill((x, y) => (x + y) % 2 == 0 ? Color.White : Color.Black);
        Quad(new Material(Shader.Unlit) { Texture = picture }, size: 0.125f);
        // Half of white's light is about 0.735 once encoded as sRGB. Averaging the encoded values
        // instead would give 0.5, far outside the tolerance.
        Near.Equal(new Color(0.5f, 0.5f, 0.5f).Srgb, Seen(), 3f / 255);
        if (changesAfterwards)
        {
            picture.Fill((_, _) => Color.White);
            Near.Equal(Color.White, Seen(), 3f / 255);
        }
    }

    [Theory]
    [InlineData(AntiAliasing.None, false)]
    [InlineData(AntiAliasing.Fast, true)]
    [InlineData(AntiAliasing.Best, true)]
    public void SmoothingGivesSlantedEdgesShadesBetween(AntiAliasing mode, bool hasShades)
    {
        Quad(Material.Unlit(Color.White)).Transform.Rotation = Quaternion.Euler(0, 0, 20);
        var target = new RenderTexture(Size, Size);
        Camera.AntiAliasing = mode;
        Camera.Render(target);
        // White on black has no bytes from 60 to 200 unless an edge pixel mixes the two.
        Assert.Equal(hasShades, target.ReadPixels().Data.ContainsAnyInRange<byte>(60, 200));
    }

    [Fact]
    public void BackFacesShowOnlyWhenDoubleSidedAndMirrorsKeepTheirFront()
    {
        var quad = Quad(Material.Unlit(Red));
        // A negative scale on one axis reverses the winding of the triangles, so the front would
        // be taken for the back if drawing did not allow for it.
        quad.Transform.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(Red, Seen());
        quad.Transform.Rotation = Quaternion.Euler(0, 180, 0);
        Assert.Equal(Color.Black, Seen());
        quad.Material!.SetKeyword(Keywords.DoubleSided);
        Assert.Equal(Red, Seen());
    }

    [Fact]
    public void TransparentThingsBlendFromFarToNear()
    {
        // The nearer quad is added first, so the order of creation would blend wrongly. Blue over
        // black gives 0.5 blue, and red over that gives (0.5, 0, 0.25); the other way round it
        // would be (0.25, 0, 0.5).
        Quad(Material.Unlit(Red with { A = 0.5f }), position: Vector3.Back);
        Quad(Material.Unlit(Blue with { A = 0.5f }));
        Near.Equal(new Color(0.5f, 0, 0.25f), Seen());
    }

    [Fact]
    public void ACameraSeesOnlyItsSceneItsLayersAndWhatIsInView()
    {
        Quad(Material.Unlit(Red), scene: new Scene("Other"));
        Quad(Material.Unlit(Green)).SceneObject.Layer = 3;
        Quad(Material.Unlit(Blue), position: new Vector3(5, 0, 0));
        Camera.CullingMask = ~LayerMask.Of(3);
        Assert.Equal(Color.Black, Seen());
        // Black alone could also come from quads that were drawn but not seen; the count shows
        // that none was submitted.
        Assert.Equal(0, GraphicsDevice.DrawCount);

        // This setup becomes index 1 and draws layer 4 alone. The green quad on layer 3 therefore
        // shows through setup 0 and vanishes with setup 1, though the camera's own mask lets
        // everything through.
        RenderPipeline.Renderers.Add(new RendererSetup { Layers = LayerMask.Of(4) });
        Camera.CullingMask = LayerMask.All;
        Assert.Equal(Green, Seen());
        Camera.RendererIndex = 1;
        Assert.Equal(Color.Black, Seen());
    }

    [Fact]
    public void OverridesAndFeaturesTouchOnlyTheirOwnRenderers()
    {
        var shared = Material.Unlit(Red);
        Quad(shared, 0.4f, new Vector3(-0.6f, 0, 0)).Overrides.SetColor("_BaseColor", Green);
        Quad(shared, 0.4f);
        // Only this quad is on rendering layer 1, the one that the feature redraws.
        Quad(shared, 0.4f, new Vector3(0.6f, 0, 0)).RenderingLayers = LayerMask.Of(0, 1);
        RenderPipeline.Renderers[0].Features.Add(new Repaint(Material.Unlit(Blue)));
        Assert.Equal([Green, Red, Blue], [Seen(-0.6f), Seen(), Seen(0.6f)]);
    }

    // Drawn nearest first (the camera looks straight on, so depth moves nothing on the screen), each renderer after one
    // of the same material: one that sets as many other properties must still undo the last one's colour, and one that
    // sets the same properties as the last must show its own values.
    [Fact]
    public void EachRendererOfAMaterialShowsItsOwnOverridesWhateverTheLastOneSet()
    {
        var shared = Material.Unlit(Red);
        (float X, (string Name, Color Value)[] Overrides)[] quads =
        [
            (-0.2f, [("_BaseMap_ST", new Color(1, 1, 0, 0)), ("_BaseColor", Green)]),
            (0.35f, [("_BaseMap_Rotation", Color.Black), ("_Cutoff", Color.Black)]),
            (-0.65f, [("_BaseMap_Rotation", Color.Black), ("_BaseColor", Blue)]),
            (0.85f, [("_BaseMap_Rotation", Color.Black), ("_BaseColor", Green)]),
        ];
        const float Deeper = 0.2f;
        foreach (var (i, (x, overrides)) in quads.Index())
        {
            var quad = Quad(shared, 0.25f, new Vector3(x, 0, i * Deeper));
            foreach (var (name, value) in overrides)
            {
                quad.Overrides.SetVector(name, value);
            }
        }

        // The second quad sets two properties, but no colour, and must fall back to the material's
        // red rather than keep the first one's green. The fourth sets the same names as the third,
        // and must show green, not blue.
        Assert.Equal([Green, Red, Blue, Green], quads.Select(quad => Seen(quad.X)));
    }

    [Fact]
    public void AOneFrameDrawLastsOneFrameAndLinesCanBeFittedToTheCamera()
    {
        var line =
            new SceneObject("Line").Add(new LineRenderer { Material = Material.Unlit(Green), WidthMultiplier = 20 });
        RenderPipeline.BeforeCameraRender += _ => line.SetPositions(new Vector3(-1, 0.8f, 0), new Vector3(1, 0.8f, 0));
        RenderPipeline.DrawMesh(new MeshBuilder().Quad().Build(), Matrix4x4.Identity, Material.Unlit(Red));
        // The mesh belongs to the frame of this step, so captures after it still show red, until
        // the next step drops it.
        Engine.Step();
        Assert.Equal([Red, Green, Color.Black], [Seen(), Seen(0, 0.8f), Seen(0, 0.6f)]);
        Engine.Step();
        Assert.Equal(Color.Black, Seen());
    }

    [Fact]
    public void ViewportsAndOverlaysCoverOnlyTheirAreas()
    {
        Camera.BackgroundColor = Red;
        new SceneObject("Inset")
            .Add(new Camera { Order = 1, BackgroundColor = Green, Viewport = new Rect(0.5f, 0, 0.5f, 0.5f) });
        // The veil's colour is already multiplied by its alpha: over red it gives (1, 0, 0) * 0.5
        // + (0, 0, 0.5) = (0.5, 0, 0.5). Its coverage is in pixels from the bottom left, so it
        // lies over the upper left quarter.
        var veil = new Texture2D(1, 1, isSrgb: false).Fill((_, _) => new Color(0, 0, 0.5f, 0.5f));
        Screen.Overlays.Add(
            new ScreenOverlay { Texture = veil, Coverage = [new Rect(0, Size / 2, Size / 2, Size / 2)] });
        Assert.Equal([Red, Green, Red], [Seen(-0.5f, -0.5f), Seen(0.5f, -0.5f), Seen(0.5f, 0.5f)]);
        Near.Equal(new Color(0.5f, 0, 0.5f), Seen(-0.5f, 0.5f));
    }

    [Fact]
    public void ASteadyFrameWithLightsSmoothedEdgesAndOverlaysAllocatesNothing()
    {
        // Lights matter here: a frame walks the scene's lights, where an empty list costs nothing whatever the walk.
        new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, CastsShadows = true });
        new SceneObject("Lamp").Add(new Light { Range = 10 }).Transform.Position = new Vector3(0, 0, -1);
        Quad(Material.Lit(Red));
        Screen.Overlays.Add(new ScreenOverlay { Texture = new Texture2D(1, 1, isSrgb: false) });
        Screen.Overlays.Add(new ScreenOverlay { Texture = new Texture2D(1, 1, isSrgb: false) });
        RenderPipeline.DrawsUnwatched = true;
        // The first frames may allocate what later ones reuse, so they run before the count
        // starts. The count covers this thread alone.
        Engine.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ACoarserLevelIsDrawnAsTheMeshShrinksOnScreen()
    {
        var mesh = Quad(Material.Unlit(Red)).Mesh!;
        mesh.SetIndices(0, mesh.Indices[..3], lod: 1);
        mesh.LodCurve = new LodCurve(Slope: 1, Bias: 4);
        Screen.Capture();
        Assert.Equal(2, GraphicsDevice.TriangleCount);
        Camera.OrthographicSize = 8;
        Screen.Capture();
        // The counter adds up over both captures: two triangles for the full quad, then one for
        // the coarser level, which holds only the first three indices.
        Assert.Equal(2 + 1, GraphicsDevice.TriangleCount);
    }

    [Fact]
    public void AMeshWithAnIndexThatPointsNowhereIsLeftOut()
    {
        // A quad has vertices 0 to 3, so the last index is out of range. The whole mesh is left
        // out, even its first triangle, whose indices are valid.
        Quad(Material.Unlit(Red)).Mesh!.Indices = [0, 2, 3, 0, 3, 4];
        Assert.Equal(Color.Black, Seen());
        Engine.Log.Expect("is not drawn");
    }

    [Fact]
    public void ResourcesMoveOnToTheNextDeviceAndAreFreedWhenDestroyed()
    {
        var quad = Quad(new Material(Shader.Unlit) { Texture = new Texture2D(1, 1).Fill((_, _) => Green) });
        Seen();
        Window.Current!.Dispose();
        Engine.Step();
        Engine.OpenGraphics(Size, Size);
        // Draws from another thread, so the new device must not depend on the thread that opened
        // it. The two objects counted next are the mesh and the texture, uploaded again.
        Assert.Equal(Green, Task.Run(() => Seen()).Result);
        Assert.Equal(2, GraphicsDevice.ObjectCount);

        quad.Material!.Texture!.Destroy();
        quad.Mesh!.Destroy();
        Assert.Equal(Color.Black, Seen());
        Assert.Equal(0, GraphicsDevice.ObjectCount);
    }

    private sealed class Repaint(Material material) : RendererFeature
    {
        /// <summary>
        /// Runs once the opaque things are drawn, so the new material replaces the colours they
        /// left.
        /// </summary>
        public override void AfterOpaques(RenderContext context) => context.RedrawOpaques(LayerMask.Of(1), material);
    }
}
