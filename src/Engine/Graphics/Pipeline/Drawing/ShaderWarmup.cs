using System.Diagnostics;
using static System.FormattableString;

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
/// this draws for real, where nobody sees it. What is drawn after warming is every feature set that the scene's
/// lights can give a renderer, since which lamps reach it depends on where it will stand.
/// </remarks>
internal sealed class ShaderWarmup(Device device)
{
    private const int Pixel = 1;

    private readonly HashSet<(int Variant, int Pass, ShaderFeatures, PassState?, int Layout, string Textures)> _drawn =
        [];

    /// <summary>The draws that warming has made since the device opened.</summary>
    public int Draws { get; private set; }

    /// <summary>
    /// Warms renderers from the front of the list, as a camera that draws into the screen would draw them, and takes
    /// them off it, until the time is spent; at least one, so that warming always moves on.
    /// </summary>
    /// <remarks>
    /// On a busy machine a first use can take a second or more, and all of a start's renderers at once would stop the
    /// frame loop for long enough that a guest's link, which is served there, is taken for one that says nothing.
    /// </remarks>
    public void Warm(List<Renderer> waiting, RenderTexture screen, AntiAliasing antiAliasing, TimeSpan time)
    {
        var started = Stopwatch.GetTimestamp();
        var samples = screen.Samples > 1 || antiAliasing == AntiAliasing.Best
            || (antiAliasing == AntiAliasing.Fast && !device.IsSoftware) ? CameraRenderer.Samples : 1;
        var (targets, featureSets) = (device.Targets, FeatureSetsOf(waiting[0].SceneObject.Scene, screen.IsSrgb));
        targets.Bind(
            targets.Scratch(Pixel, Pixel, screen.Format, samples),
            targets.Scratch(Pixel, Pixel, TextureFormat.Depth, samples));
        device.Drawer.BeginView(FrameUniforms.For(Matrix4x4.Identity, Vector3.Zero));
        var count = 0;
        do
        {
            WarmInView(waiting[count++], featureSets);
        }
        while (count < waiting.Count && Stopwatch.GetElapsedTime(started) < time);

        if ((featureSets[0] & ShaderFeatures.SunShadows) != 0)
        {
            targets.Bind(null, targets.Scratch(Pixel, Pixel, TextureFormat.Depth));
            device.Drawer.Forget();
            for (var i = 0; i < count; i++)
            {
                WarmInShadow(waiting[i]);
            }
        }

        waiting.RemoveRange(0, count);
        if (waiting.Count == 0)
        {
            _drawn.Clear();
        }

        // The next camera sets up its own view; nothing drawn here may stand in for its state.
        device.Drawer.Forget();
    }

    private static List<ShaderFeatures> FeatureSetsOf(Scene scene, bool isSrgbTarget)
    {
        var lights = scene.GetService<SceneContents>().Lights;
        var common = isSrgbTarget ? ShaderFeatures.None : ShaderFeatures.LinearTarget;
        if (lights.Find(light => light.Kind == LightKind.Directional) is { } sun)
        {
            common |= ShaderFeatures.Sun | (sun.CastsShadows ? ShaderFeatures.SunShadows : 0);
        }

        var spots = lights.Exists(light => light.Kind == LightKind.Spot) ? ShaderFeatures.SpotLamps : 0;
        List<ShaderFeatures> sets = [common];
        if (lights.Exists(light => light.Kind != LightKind.Directional))
        {
            sets.Add(common | ShaderFeatures.FewLamps | spots);
            sets.Add(common | ShaderFeatures.ManyLamps | spots);
        }

        return sets;
    }

    private void WarmInView(Renderer renderer, List<ShaderFeatures> featureSets)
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
                var features = renderer.ReceivesShadows ? set : set & ~ShaderFeatures.SunShadows;
                Draw(material, mesh, subMesh, features, pass: 0, state: null, renderer.OverridesIfAny);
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
        features &= material.Shader.UsedFeatures;

        // Each mesh and texture that a warming draw reads is copied to the device and stays there, so of the draws
        // that the driver would prepare the same code for, only the first is made.
        var key = (material.Variant.Id, pass, features, state, LayoutOf(mesh), TextureKindsOf(material, overrides));
        if (!_drawn.Contains(key))
        {
            device.Drawer.Use(material, pass, features, overrides, state);
            if (device.Drawer.DrawFirstTriangle(mesh, subMesh))
            {
                _drawn.Add(key);
                Draws++;
            }
        }
    }

    // The vertex channels that a draw of the mesh reads; the driver's code for it depends on no more of the mesh.
    private static int LayoutOf(Mesh mesh) =>
        (mesh.Uv0.Length == mesh.VertexCount ? 1 : 0)
        | (mesh.Uv1.Length == mesh.VertexCount ? 2 : 0)
        | (mesh.Colors.Length == mesh.VertexCount ? 4 : 0);

    // How each texture that the draw binds is read, on which the driver's sampling code depends; not its pixels.
    private static string TextureKindsOf(Material material, PropertyBlock? overrides)
    {
        var ids = material.Properties.List(PropertyKind.Texture).Union(overrides?.List(PropertyKind.Texture) ?? []);
        return string.Join(';', ids.OrderBy(static id => id.Value).Select(id =>
        {
            var given = overrides?.Has(id) == true ? overrides.GetTexture(id) : material.Properties.GetTexture(id);
            return given is not { IsDestroyed: false } texture
                ? Invariant($"{id.Value} none")
                : Invariant($"{id.Value} {texture.GetType().Name} {texture.Format} {texture.IsSrgb}")
                    + Invariant($" {texture.Wrap} {texture.IsFiltered}");
        }));
    }
}
