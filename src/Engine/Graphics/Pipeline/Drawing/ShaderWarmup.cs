using System.Diagnostics;

namespace Engine.Graphics;

/// <summary>
/// Draws one triangle of each renderer, shown or hidden, into a target of a single pixel with the formats, samples,
/// lights and state that the main camera would draw it with, so that the driver has its code ready before the
/// renderer first appears.
/// </summary>
/// <remarks>
/// Linking a program is the small part of a first use: a software device generates the machine code of a shader for
/// each combination of program, pass state, target formats, vertex layout and texture kinds at the first draw that
/// needs it, hundreds of milliseconds each with a cold cache. Only a draw with the same combination prepares it, so
/// this draws for real, where nobody sees it. A renderer is warmed with every number of lamps that a shader is made
/// for, with and without spots, once the scene holds such lamps, switched on or not, since which of them reach it
/// depends on where it will stand; and with the sun as the scene has it. All is warmed again when either changes.
/// </remarks>
internal sealed class ShaderWarmup(Device device)
{
    private const int Pixel = 1;

    /// <summary>
    /// The most renderers kept from view that one call lets be shown while the user is at work. Each costs, in the
    /// frame that first shows it, the upload of its mesh, a first draw and a part of the sun's shadow drawn again; a
    /// model of a thousand parts whose kinds of draw are all known already is shown over a few frames rather than in
    /// one. A load that the user waits through has no such cap: a building of thousands of parts took seconds longer
    /// to open at this many a frame.
    /// </summary>
    public const int MostShownPerCall = 64;

    private const ShaderFeatures Lamps = ShaderFeatures.FewLamps | ShaderFeatures.ManyLamps;

    // Kept for as long as the device, so that what was warmed once, or drawn since, is not drawn again.
    private readonly HashSet<DrawKind> _drawn = [];

    // The current call's clock. A renderer can need a dozen kinds of draw, each of which may cost a software driver
    // a hundred milliseconds or more, so the time is checked before each new kind rather than after each renderer.
    private long _started;
    private TimeSpan _time;
    private int _newDraws;
    private bool _defers;
    private bool _deferred;

    /// <summary>The draws that warming has made since the device opened.</summary>
    public int Draws { get; private set; }

    /// <summary>The features for which the renderers warmed so far were drawn, as <see cref="FeaturesOf"/> gives them.</summary>
    public ShaderFeatures? WarmedFor { get; private set; }

    /// <summary>
    /// The sun's features as the scene has them, and the kinds of lamp that it holds switched on: any lamp stands for
    /// every number of lamps, and a spot for spots.
    /// </summary>
    public static ShaderFeatures FeaturesOf(Scene scene, bool isSrgbTarget)
    {
        var features = isSrgbTarget ? ShaderFeatures.None : ShaderFeatures.LinearTarget;
        var lights = scene.GetService<SceneContents>().Lights;
        if (lights.Find(light => light.Kind == LightKind.Directional) is { } sun)
        {
            features |= ShaderFeatures.Sun | (sun.CastsShadows ? ShaderFeatures.SunShadows : 0);
        }

        return features | LampsOf(lights);
    }

    /// <summary>The lamp features that the lights can bring, as <see cref="FeaturesOf"/> gives them.</summary>
    /// <remarks>Taken as a list, since every frame asks this of the scene's lights and an interface's enumerator would
    /// be allocated each time.</remarks>
    public static ShaderFeatures LampsOf(List<Light> lights)
    {
        var features = ShaderFeatures.None;
        foreach (var light in lights)
        {
            features |= light.Kind switch
            {
                LightKind.Directional => ShaderFeatures.None,
                LightKind.Spot => Lamps | ShaderFeatures.SpotLamps,
                _ => Lamps,
            };
        }

        return features;
    }

    /// <summary>
    /// Warms renderers from the front of the list, as a camera that draws into the screen would draw them, and takes
    /// them off it, until the time is spent or <paramref name="mostShown"/> renderers kept from view are done with. At
    /// least one new kind of draw is made, so that warming always moves on;
    /// a renderer whose kinds are not all made stays first, and the next call goes on with the kinds that are left.
    /// </summary>
    /// <remarks>
    /// On a busy machine a first use can take a second or more, and all of a start's renderers at once would stop the
    /// frame loop for long enough that a guest's link, which is served there, is taken for one that says nothing.
    /// </remarks>
    /// <param name="overMeshes">Materials drawn over the renderers' meshes, warmed with each of them.</param>
    /// <param name="sampleCounts">Those of the cameras that draw into the screen.</param>
    /// <param name="features">What to warm for, as <see cref="FeaturesOf"/> gives it.</param>
    /// <param name="mostShown">At most <see cref="MostShownPerCall"/> while the user is at work.</param>
    public void Warm(
        List<Renderer> waiting, List<Material> overMeshes, RenderTexture screen, IReadOnlyList<int> sampleCounts,
        ShaderFeatures features, TimeSpan time, int mostShown)
    {
        (_started, _time, _newDraws) = (Stopwatch.GetTimestamp(), time, 0);
        var (targets, featureSets) = (device.Targets, FeatureSetsFor(features));
        WarmedFor = features;
        device.Drawer.BeginView(FrameUniforms.For(Matrix4x4.Identity, Vector3.Zero));
        var (count, shown) = (0, 0);
        (_defers, _deferred) = (true, false);
        do
        {
            foreach (var samples in sampleCounts)
            {
                targets.Bind(
                    targets.Scratch(Pixel, Pixel, screen.Format, samples),
                    targets.Scratch(Pixel, Pixel, TextureFormat.Depth, samples));
                WarmInView(waiting[count], overMeshes, featureSets);
            }

            if (!_deferred)
            {
                shown += waiting[count++].IsHeldForWarming ? 1 : 0;
            }
        }
        while (!_deferred && count < waiting.Count && !IsSpent && shown < mostShown);

        // A caster's shadow is one kind or two, so the renderers that were warmed in view are warmed in shadow whole.
        _defers = false;
        if ((featureSets[0] & ShaderFeatures.SunShadows) != 0)
        {
            targets.Bind(null, targets.Scratch(Pixel, Pixel, TextureFormat.Depth));
            device.Drawer.Forget();
            for (var i = 0; i < count; i++)
            {
                WarmInShadow(waiting[i]);
            }
        }

        for (var i = 0; i < count; i++)
        {
            waiting[i].IsHeldForWarming = false;
        }

        waiting.RemoveRange(0, count);

        // The next camera sets up its own view; nothing drawn here may stand in for its state.
        device.Drawer.Forget();
    }

    private bool IsSpent => Stopwatch.GetElapsedTime(_started) >= _time;

    // Which lamps reach a renderer depends on where it stands, and whether a spot is among them on where the view is.
    private static ShaderFeatures[] FeatureSetsFor(ShaderFeatures features)
    {
        var common = features & ~(Lamps | ShaderFeatures.SpotLamps);
        List<ShaderFeatures> sets = [common];
        if ((features & Lamps) != 0)
        {
            sets.AddRange([common | ShaderFeatures.FewLamps, common | ShaderFeatures.ManyLamps]);
        }

        if ((features & ShaderFeatures.SpotLamps) != 0)
        {
            sets.AddRange([sets[1] | ShaderFeatures.SpotLamps, sets[2] | ShaderFeatures.SpotLamps]);
        }

        return [.. sets];
    }

    private void WarmInView(Renderer renderer, List<Material> overMeshes, ShaderFeatures[] featureSets)
    {
        foreach (var (mesh, subMesh, material) in PartsOf(renderer))
        {
            // Large opaque surfaces lay down their depth first.
            if (material.Variant.IsSolid && material.Queue <= RenderQueue.LastOpaque)
            {
                var depthOnly = material.Variant.States[0] with { WritesColor = false };
                Draw(PipelineMaterials.Depth, mesh, subMesh, ShaderFeatures.None, pass: 0, depthOnly, overrides: null);
            }

            foreach (var set in featureSets)
            {
                var features = (renderer.ReceivesShadows ? set : set & ~ShaderFeatures.SunShadows)
                    | ShaderFeaturesExtensions.For(mesh);
                Draw(material, mesh, subMesh, features, pass: 0, state: null, renderer.OverridesIfAny);
                foreach (var over in overMeshes)
                {
                    Draw(over, mesh, subMesh, set, pass: 0, state: null, overrides: null);
                }
            }
        }
    }

    private void WarmInShadow(Renderer renderer)
    {
        if (renderer is not MeshRenderer { CastsShadows: true })
        {
            return;
        }

        foreach (var (mesh, subMesh, material) in PartsOf(renderer))
        {
            if (SunShadows.Casts(material))
            {
                var (used, pass) = material.Variant.IsSolid
                    ? (PipelineMaterials.Depth, 0)
                    : (material, material.Variant.ShadowPass);
                Draw(used, mesh, subMesh, ShaderFeatures.None, pass, SunShadows.CasterState, overrides: null);
            }
        }
    }

    private static IEnumerable<(Mesh Mesh, int SubMesh, Material Material)> PartsOf(Renderer renderer)
    {
        if (renderer.MeshFor(Vector3.Zero, out _) is not { IsDestroyed: false } mesh)
        {
            yield break;
        }

        var materials = renderer.MaterialArray;
        for (var subMesh = 0; subMesh < Math.Min(materials.Length, mesh.SubMeshCount); subMesh++)
        {
            if (materials[subMesh] is { IsDestroyed: false } material)
            {
                yield return (mesh, subMesh, material);
            }
        }
    }

    private void Draw(
        Material material, Mesh mesh, int subMesh, ShaderFeatures features, int pass, PassState? state,
        PropertyBlock? overrides)
    {
        // Each mesh and texture that a warming draw reads is copied to the device and stays there, so of the draws
        // that the driver would prepare the same code for, only the first is made.
        if (device.Programs.ForPass(material.Variant, pass, features) is not { } program)
        {
            return;
        }

        var (target, samples) = device.Targets.Bound;
        var kind = new DrawKind(
            program.Name, state ?? material.Variant.States[pass], DrawKind.LayoutOf(mesh),
            DrawKind.TexturesOf(material, overrides), target, samples);
        if (_drawn.Contains(kind))
        {
            return;
        }

        if (_defers && _newDraws > 0 && IsSpent)
        {
            _deferred = true;
            return;
        }

        device.Drawer.Use(material, pass, features, overrides, state);
        if (device.Drawer.DrawFirstTriangle(mesh, subMesh))
        {
            _drawn.Add(kind);
            (Draws, _newDraws) = (Draws + 1, _newDraws + 1);
        }
    }
}
