/*
 * Renders a camera's view into a target by way of scratch pictures, which are needed for several
 * samples, edge smoothing or a camera that fills only part of the target. Render picks the
 * pictures, Prepare fills the lists of lamps and items and the shader features, and DrawWorld and
 * Draw then walk ranges of the item list, split by render queue. The lists and features are shared
 * by these steps and hold for one picture only: Render resets the features at the start and clears
 * the lists at the end.
 */
namespace Engine.Graphics;

/// <summary>
/// Draws one camera's picture: shadows, the depth of large surfaces, opaque things, features, sky, transparent things,
/// edge smoothing, and last the interface.
/// </summary>
internal sealed class CameraRenderer
{
    /// <summary>The samples of a multisampled picture.</summary>
    public const int Samples = 4;

    // A software device transforms vertices on one thread, so it trades more detail for speed.
    private const float LodErrorPixels = 1;
    private const float SoftwareLodErrorPixels = 2;

    /// <summary>
    /// DrawSubstituted reads these from an item's own material, and sets the two colours on the
    /// substitute.
    /// </summary>
    private static readonly PropertyId BaseColor = "_BaseColor";
    private static readonly PropertyId BaseMap = "_BaseMap";
    private static readonly PropertyId EmissionColor = "_EmissionColor";
    private static readonly PropertyId EmissionMap = "_EmissionMap";

    private readonly Device _device;
    private readonly LampList _lamps = new();
    private readonly DrawList _items;
    /// <summary>
    /// What holds for the whole picture. Draw adds what a single item needs without changing this
    /// field.
    /// </summary>
    private ShaderFeatures _features;

    public CameraRenderer(Device device)
    {
        _device = device;
        // The item list works with the same lamp list, which is why Prepare collects the lamps
        // first.
        _items = new DrawList(_lamps, device.IsSoftware ? SoftwareLodErrorPixels : LodErrorPixels);
    }

    /// <summary>The samples with which a camera draws the world into the target.</summary>
    public static int SamplesFor(RenderTexture target, AntiAliasing antiAliasing, bool isSoftware) =>
        target.Samples > 1 || antiAliasing == AntiAliasing.Best || (antiAliasing == AntiAliasing.Fast && !isSoftware)
            ? Samples
            : 1;

    public void Render(Camera camera, RenderTexture target, CubeFace? face, AntiAliasing antiAliasing)
    {
        var whole = new Rect(0, 0, target.Width, target.Height);
        // A cube face is drawn whole; only a flat target is divided by the camera's rectangle.
        var area = face is null ? camera.PixelRectIn(target.Width, target.Height) : whole;
        // An index past the end of the list falls back to the first renderer.
        var setup =
            RenderPipeline.Renderers[camera.RendererIndex < RenderPipeline.Renderers.Count ? camera.RendererIndex : 0];
        var isMultisampled = SamplesFor(target, antiAliasing, _device.IsSoftware) > 1;
        // Fast smoothing becomes multisampling on a hardware device, so this pass is left to
        // software devices, and to sRGB targets.
        var isSmoothed = !isMultisampled && antiAliasing == AntiAliasing.Fast && target.IsSrgb;

        var (targets, width, height, samples) =
            (_device.Targets, (int)area.Width, (int)area.Height, isMultisampled ? Samples : 1);
        // The camera draws straight into the target only if it fills it with single samples. Slot
        // 1 keeps this picture apart from the first, which can have the same size, format and
        // samples when edges are smoothed, and is then read while this one is drawn.
        var finished =
            area == whole && !isMultisampled ? target : targets.Scratch(width, height, target.Format, slot: 1);
        // For a camera on the left half of a 1280 × 720 target with the best smoothing, this is
        // 640 × 720 with 4 samples, and the finished picture is 640 × 720 with one.
        var first = isMultisampled || isSmoothed ? targets.Scratch(width, height, target.Format, samples) : finished;
        var depth = targets.Scratch(width, height, TextureFormat.Depth, samples);
        try
        {
            _features = target.IsSrgb ? ShaderFeatures.None : ShaderFeatures.LinearTarget;
            Prepare(camera, setup, new View(camera, area, face));
            targets.Bind(first, depth, face.GetValueOrDefault());
            DrawWorld(camera, setup);
            if (isSmoothed)
            {
                targets.Bind(finished, depth, face.GetValueOrDefault());
                PipelineMaterials.EdgeSmoothing.Texture = first;
                _device.Drawer.DrawFullScreen(PipelineMaterials.EdgeSmoothing);
            }

            // The interface comes after the smoothing pass, which would otherwise blur its text. A
            // renderer with a substitute material shows none.
            if (setup.Substitute is null)
            {
                Draw(_items.CountBefore(RenderQueue.Interface), _items.Count);
            }
        }
        finally
        {
            // Cleared even if drawing throws, so that the next picture does not start with this
            // one's items and lamps.
            _items.Clear();
            _lamps.Clear();
        }

        // Brings the samples together in a picture of the camera's own size. The copy below then
        // puts that in its place within the target.
        if (isMultisampled)
        {
            targets.Copy(first, finished, new Rect(Vector2.Zero, area.Size));
        }

        if (finished != target)
        {
            targets.Copy(finished, target, area, face.GetValueOrDefault());
        }
    }

    /// <summary>
    /// Draws the opaque items once more with another material, without their renderers' overrides.
    /// It relies on the lists that Prepare filled, so it works only while Render runs, as when a
    /// feature is called from DrawWorld. Items without a renderer are passed over.
    /// </summary>
    public void RedrawOpaques(LayerMask renderingLayers, Material material)
    {
        _device.Drawer.Forget();
        for (var (i, end) = (0, _items.CountBefore(RenderQueue.LastOpaque + 1)); i < end; i++)
        {
            if (_items[i].Renderer is { } renderer && renderer.RenderingLayers.Overlaps(renderingLayers))
            {
                Draw(_items[i], material, overrides: null);
            }
        }
    }

    /// <summary>Finds the lights and what is visible, brings the shadows up to date, and tells the shaders.</summary>
    private void Prepare(Camera camera, RendererSetup setup, in View view)
    {
        // A layer is drawn only if both the camera and the renderer setup let it through.
        var (scene, layers) = (camera.SceneObject.Scene, camera.CullingMask & setup.Layers);
        var frame = FrameUniforms.For(view.ViewProjection, view.Position);
        SceneLighting.Of(scene).Ambient.WriteTo(Shader.Globals);
        _lamps.Collect(scene.GetService<SceneContents>().Lights, view);

        var shadows = _lamps.Sun is { CastsShadows: true } shining
            ? scene.GetService<SunShadowMaps>().GatheringFor(shining, layers, view)
            : null;
        // The shadow gathering is passed in here, before UpdateFor brings the maps up to date in
        // PrepareShadows. It is null without a sun that casts shadows.
        _items.Collect(scene, layers, view, shadows);
        if (_lamps.Sun is { } sun)
        {
            // Shaders get the direction towards the sun, the reverse of the way it faces.
            _features |= ShaderFeatures.Sun;
            (frame.SunDirection, frame.SunColor) = (-sun.Transform.Forward, new Vector4(sun.Radiance, 1));
            if (sun.CastsShadows && _items.Count > 0)
            {
                PrepareShadows(sun, layers, view, ref frame);
            }
        }

        // Comes last because the steps above are still filling in the frame's sun and shadow
        // values.
        _device.Drawer.BeginView(frame, view.IsMirrored);
    }

    /// <summary>
    /// Sets the shadow feature only along with the matrix, the texel and the texture that go with
    /// it. Without a map the picture is drawn unshadowed.
    /// </summary>
    private void PrepareShadows(Light sun, LayerMask layers, in View view, ref FrameUniforms frame)
    {
        var shadows = sun.SceneObject.Scene.GetService<SunShadowMaps>().UpdateFor(_device, sun, layers, view);
        if (shadows.Map is { } map)
        {
            _features |= ShaderFeatures.SunShadows;
            (frame.WorldToSunShadow, frame.SunShadowTexel) = (shadows.WorldToMap, shadows.Texel);
            _device.State.BindTexture(DeviceState.ShadowUnit, GpuTexture.Of(_device, map));
        }
    }

    private void DrawWorld(Camera camera, RendererSetup setup)
    {
        var isLinear = (_features & ShaderFeatures.LinearTarget) != 0;
        // CountBefore leaves out the queue it is given, so the 1 is added to take in LastOpaque
        // itself.
        var opaques = _items.CountBefore(RenderQueue.LastOpaque + 1);
        // A linear target takes the background in linear values, and an sRGB one takes the colour
        // as it is.
        _device.Targets.Clear(isLinear ? camera.BackgroundColor.Linear : camera.BackgroundColor, clearsDepth: true);
        // With a substitute, only opaque things and the sky are drawn; features and transparent
        // things are skipped.
        if (setup.Substitute is { } substitute)
        {
            DrawSubstituted(opaques, substitute);
            DrawSky(camera);
            return;
        }

        DrawOccluders(opaques);
        Draw(0, opaques);
        foreach (var feature in setup.Features)
        {
            feature.AfterOpaques(new RenderContext(this));
        }

        // The sky must be there before transparent things are drawn over it.
        DrawSky(camera);
        Draw(opaques, _items.CountBefore(RenderQueue.Interface));
    }

    private void DrawSky(Camera camera)
    {
        if (camera.ShowsSky && SceneLighting.Of(camera.SceneObject.Scene).Sky is { IsDestroyed: false } sky)
        {
            _device.Drawer.DrawFullScreen(sky, _features);
        }
    }

    /// <summary>
    /// Draws each opaque item in flat colours: its own base and emission colours, each multiplied
    /// by the mean of its map if that is a Texture2D. An item's own render state is kept.
    /// </summary>
    private void DrawSubstituted(int opaques, Material substitute)
    {
        for (var i = 0; i < opaques; i++)
        {
            ref readonly var item = ref _items[i];
            var own = item.Material.Properties;
            substitute.Properties.SetColor(BaseColor, MeanOf(own, BaseColor, BaseMap));
            substitute.Properties.SetColor(EmissionColor, MeanOf(own, EmissionColor, EmissionMap));
            // One material object serves all items with changing colours, so the drawer must not
            // take it for the one already in use.
            _device.Drawer.Forget();
            _device.Drawer.Use(
                substitute, 0, _features, item.Renderer?.OverridesIfAny, item.Material.Variant.States[0]);
            _device.Drawer.Draw(item.Mesh, item.ToWorld, item.SubMesh, item.Lod, item.IndexCount);
        }

        static Color MeanOf(PropertyBlock properties, PropertyId color, PropertyId map) =>
            properties.GetTexture(map) is Texture2D texture
                ? (Color)(properties.GetVector(color) * texture.MeanColor)
                : properties.GetColor(color);
    }

    // Walls and floors hide the rooms behind them and are themselves hidden by furniture, so no order of drawing suits
    // them. With their depth laid down first and their colour last, hardly a pixel is shaded twice.
    private void DrawOccluders(int opaques)
    {
        for (var i = 0; i < opaques; i++)
        {
            ref readonly var item = ref _items[i];
            if (item.IsOccluder)
            {
                // The item's own state, with only colour writing turned off, lets the same sides
                // of the mesh through as the later colour pass.
                _device.Drawer.Use(
                    PipelineMaterials.Depth, state: item.Material.Variant.States[0] with { WritesColor = false });
                // Mesh, placement, level of detail and index count must match those in Draw, or
                // the depth laid down would not fit the surface shaded later.
                _device.Drawer.Draw(item.Mesh, item.ToWorld, item.SubMesh, item.Lod, item.IndexCount);
            }
        }
    }

    private void Draw(int first, int end)
    {
        for (var i = first; i < end; i++)
        {
            ref readonly var item = ref _items[i];
            Draw(item, item.Material, item.Renderer?.OverridesIfAny);
        }
    }

    /// <summary>
    /// Joins the features of the picture, of the lamps that the item lists and of its mesh, so one
    /// material may be used with different features from item to item.
    /// </summary>
    private void Draw(in DrawItem item, Material material, PropertyBlock? overrides)
    {
        var features = _features | _lamps.FeaturesFor(item.Lamps) | ShaderFeaturesExtensions.For(item.Mesh);
        // An item without a renderer does not match this pattern and so keeps its shadows.
        if (item.Renderer is { ReceivesShadows: false })
        {
            features &= ~ShaderFeatures.SunShadows;
        }

        _device.Drawer.Use(material, 0, features, overrides);
        _device.Drawer.SetLamps(_lamps, item.Lamps);
        _device.Drawer.Draw(item.Mesh, item.ToWorld, item.SubMesh, item.Lod, item.IndexCount);
    }
}
