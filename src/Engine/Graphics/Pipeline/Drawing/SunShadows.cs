namespace Engine.Graphics;

/// <summary>
/// A shadow map of the sun. What stands still is drawn once and kept; what has moved lately is drawn over a
/// copy of that, so that a walking avatar or a carried chair does not cost the whole building in every frame.
/// </summary>
internal sealed class SunShadows(int size) : IDisposable
{
    private const int FramesUntilSettled = 150;

    // The map's edges snap to a grid of this many metres, so that small movements leave it where it is.
    private const float EdgeStep = 2;

    // Surfaces keep from shadowing themselves by looking up their shadow a little way off, along their normal; the
    // depth offset is only a slight help on top. Pushed back by more, the shadow of something steep and thin, such as a
    // door's leaf, falls short of what it stands just above, and the sun leaks under its foot as a dotted line.
    internal static readonly PassState CasterState =
        PassState.Opaque with { Cull = PassState.Culling.Off, Offset = 0.5f };

    private readonly RenderTexture _settledMap = NewMap(size);
    private readonly RenderTexture _combinedMap = NewMap(size);
    private readonly List<MeshRenderer> _settled = [];
    private readonly List<MeshRenderer> _moving = [];
    private Matrix4x4 _viewProjection;
    private (int Settled, int Moving) _drawn;
    private Rect _overdrawn;

    /// <summary>Null when nothing casts a shadow.</summary>
    public RenderTexture? Map { get; private set; }

    public Matrix4x4 WorldToMap =>
        _viewProjection * Matrix4x4.Compose(new Vector3(0.5f), Quaternion.Identity, new Vector3(0.5f));

    /// <summary>The size of a texel in metres.</summary>
    public float Texel { get; private set; }

    private Rect WholeMap => new(0, 0, size, size);

    public void Update(Device device, Light sun, LayerMask layers, Vector3 viewer)
    {
        var scene = sun.SceneObject.Scene;
        var toLight = Camera.ViewFrom(new Pose(Vector3.Zero, Quaternion.LookRotation(sun.Transform.Forward)));
        var (casters, wanted) = Gather(scene, layers, toLight, viewer);
        var reach = SceneLighting.Of(scene).ShadowDistance;
        if (casters is null || Fit(casters.Value, Vector3.Transform(viewer, toLight), reach) is not { } box)
        {
            Map = null;
            return;
        }

        var viewProjection =
            toLight * Matrix4x4.CreateTranslation(-box.Center) * Matrix4x4.CreateScale(Vector3.One / box.Extents);
        var isStale = viewProjection != _viewProjection || wanted.Settled != _drawn.Settled || !_settledMap.IsCreated;
        (_viewProjection, Texel) = (viewProjection, MathF.Max(box.Size.X, box.Size.Y) / size);
        if (isStale)
        {
            device.Targets.Bind(null, _settledMap);
            device.Targets.Clear(null, clearsDepth: true);
            Draw(device, _settled);
            _overdrawn = WholeMap;
        }

        if (_moving.Count > 0 && (isStale || wanted.Moving != _drawn.Moving))
        {
            device.Targets.CopyRegion(_settledMap, _combinedMap, _overdrawn);
            device.Targets.Bind(null, _combinedMap);
            Draw(device, _moving);
            _overdrawn = AreaOf(_moving);
        }

        (_drawn, Map) = (wanted, _moving.Count > 0 ? _combinedMap : _settledMap);
    }

    public void Dispose()
    {
        _settledMap.Destroy();
        _combinedMap.Destroy();
    }

    private static RenderTexture NewMap(int size) =>
        new(size, size, TextureFormat.Depth) { BelongsToPipeline = true };

    internal static bool Casts(Material? material) =>
        material is { IsDestroyed: false, Variant.ShadowPass: >= 0, Queue: <= RenderQueue.LastOpaque };

    /// <summary>The box in the light's space that holds the casters near the viewer, if there are any.</summary>
    private static Bounds? Fit(Bounds casters, Vector3 viewer, float reach)
    {
        var (step, margin) = (reach / 2, new Vector3(reach, reach, float.PositiveInfinity));
        var min = Vector3.Max(Floor(casters.Min, EdgeStep), Floor(viewer - margin, step));
        var max = Vector3.Min(-Floor(-casters.Max, EdgeStep), -Floor(-viewer - margin, step));
        return Vector3.LessThanAll(min, max) ? new Bounds(min, max) : null;

        static Vector3 Floor(Vector3 value, float grid) =>
            Vector3.Round(value / grid, MidpointRounding.ToNegativeInfinity) * grid;
    }

    /// <summary>Sorts the casters that a view from the viewer draws into the two lists; returns their bounds and a fingerprint of each list.</summary>
    private (Bounds? Casters, (int Settled, int Moving) Fingerprints) Gather(
        Scene scene, LayerMask layers, in Matrix4x4 toLight, Vector3 viewer)
    {
        const float Margin = 0.05f;
        var (all, settled, moving) = (default(Bounds?), 0, 0);
        _settled.Clear();
        _moving.Clear();
        foreach (var candidate in scene.GetService<SceneContents>().Renderers)
        {
            if (candidate is not MeshRenderer { CastsShadows: true, Mesh: { } mesh } renderer
                || !layers.Contains(renderer.SceneObject.Layer) || !renderer.IsDrawnFor(viewer))
            {
                continue;
            }

            var materials = 0;
            foreach (var material in renderer.MaterialArray)
            {
                materials = 31 * materials + (Casts(material) ? material!.Variant.Id : 0);
            }

            var bounds = renderer.Bounds.Transformed(toLight);
            if (materials == 0 || !bounds.Size.AllFinite)
            {
                continue;
            }

            // A sum does not depend on the order of the list, which changes as renderers leave it.
            var isMoving = Clock.FrameCount - renderer.LastChangeFrame < FramesUntilSettled;
            (isMoving ? ref moving : ref settled) +=
                HashCode.Combine(
                    renderer.InstanceId, renderer.Transform.Version, mesh.InstanceId, mesh.Version, materials);
            (isMoving ? _moving : _settled).Add(renderer);
            all = all?.Including(bounds) ?? bounds;
        }

        return (all?.Expanded(Margin), (settled, moving));
    }

    private void Draw(Device device, List<MeshRenderer> casters)
    {
        var frustum = new Frustum(_viewProjection);
        device.Drawer.BeginView(FrameUniforms.For(_viewProjection));
        foreach (var caster in casters)
        {
            if (!frustum.MayContain(caster.Bounds))
            {
                continue;
            }

            var (mesh, materials) = (caster.Mesh!, caster.MaterialArray);
            var lod = mesh.LodCurve.LevelAt(caster.Bounds.Size.Length() / Texel, mesh.LodCount);
            for (var i = 0; i < Math.Min(materials.Length, mesh.SubMeshCount); i++)
            {
                if (materials[i] is { } material && Casts(material))
                {
                    var (used, pass) = material.Variant.IsSolid
                        ? (PipelineMaterials.Depth, 0)
                        : (material, material.Variant.ShadowPass);
                    device.Drawer.Use(used, pass, state: CasterState);
                    device.Drawer.Draw(mesh, caster.Transform.LocalToWorld, i, lod);
                }
            }
        }
    }

    private Rect AreaOf(List<MeshRenderer> casters)
    {
        var toMap = WorldToMap;
        var all = casters[0].Bounds.Transformed(toMap);
        foreach (var caster in casters)
        {
            all = all.Including(caster.Bounds.Transformed(toMap));
        }

        var min = Vector2.Clamp(Vector2.Round(all.Min.AsVector2() * size) - Vector2.One, default, WholeMap.Size);
        var max = Vector2.Clamp(Vector2.Round(all.Max.AsVector2() * size) + Vector2.One, default, WholeMap.Size);
        return new Rect(min, max - min);
    }
}
