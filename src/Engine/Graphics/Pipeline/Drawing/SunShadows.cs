namespace Engine.Graphics;

/// <summary>
/// A shadow map of the sun. What stands still is drawn once and kept; what has moved lately is drawn over a
/// copy of that, so that a walking avatar or a carried chair does not cost the whole building in every frame.
/// </summary>
/// <remarks>
/// What comes to stand still, or appears, is only drawn over the kept map: depth keeps the nearest caster whatever the
/// order, so that gives the same map. A model whose parts are shown a few dozen a frame once drew the whole scene again
/// in each of those frames. Only a caster that leaves or changes, or a map that moves, draws it all again.
/// </remarks>
/// <remarks>
/// Light probes draw the faces of their cubes several in a frame, and in a building going through every renderer again
/// for each face cost as much as drawing it. A map for them sorts the casters once a frame, so that a face sees them as
/// the first face of its frame did.
/// </remarks>
internal sealed class SunShadows(int size, bool gathersOncePerFrame = false) : IDisposable
{
    private const int FramesUntilSettled = 150;
    private const float CastersMargin = 0.05f;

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
    private readonly List<int> _settledFingerprints = [];

    // What the kept map holds, each with the fingerprint it was drawn with.
    private readonly Dictionary<MeshRenderer, int> _inSettledMap = [];
    private readonly List<MeshRenderer> _newlySettled = [];
    private readonly List<(MeshRenderer, int)> _newlySettledFingerprints = [];
    private readonly List<MeshRenderer> _moving = [];
    private Matrix4x4 _viewProjection;
    private (int Settled, int Moving) _drawn;
    private (long Frame, LayerMask Layers, Matrix4x4 ToLight) _gathered = (-1, default, default);
    private bool _isOffered;
    private Bounds? _casters;
    private (int Settled, int Moving) _fingerprints;
    private Rect _overdrawn;
    private Vector3 _viewer;

    /// <summary>Null when nothing casts a shadow.</summary>
    public RenderTexture? Map { get; private set; }

    public Matrix4x4 WorldToMap =>
        _viewProjection * Matrix4x4.Compose(new Vector3(0.5f), Quaternion.Identity, new Vector3(0.5f));

    /// <summary>The size of a texel in metres.</summary>
    public float Texel { get; private set; }

    private Rect WholeMap => new(0, 0, size, size);

    public void Update(Device device, Light sun, LayerMask layers, Vector3 viewer)
    {
        using var timing = FrameStages.Measure(FrameStage.SunShadows);
        var scene = sun.SceneObject.Scene;
        var toLight = ToLight(sun);
        var isCurrent = _gathered == (Clock.FrameCount, layers, toLight) && (gathersOncePerFrame || _isOffered);
        _isOffered = false;
        if (!isCurrent)
        {
            BeginGathering(layers, toLight, viewer);
            foreach (var candidate in scene.GetService<SceneContents>().Renderers)
            {
                if (layers.Contains(candidate.SceneObject.Layer))
                {
                    Offer(candidate);
                }
            }

            _isOffered = false;
        }

        var (casters, wanted) = (_casters?.Expanded(CastersMargin), _fingerprints);
        var reach = SceneLighting.Of(scene).ShadowDistance;
        if (casters is null || Fit(casters.Value, Vector3.Transform(viewer, toLight), reach) is not { } box)
        {
            Map = null;
            return;
        }

        var viewProjection =
            toLight * Matrix4x4.CreateTranslation(-box.Center) * Matrix4x4.CreateScale(Vector3.One / box.Extents);
        var hasMoved = viewProjection != _viewProjection || !_settledMap.IsCreated;
        var isStale = hasMoved || wanted.Settled != _drawn.Settled;
        var isWhole = hasMoved || (isStale && !FindNewlySettled());
        (_viewProjection, Texel) = (viewProjection, MathF.Max(box.Size.X, box.Size.Y) / size);
        if (isStale)
        {
            device.Targets.Bind(null, _settledMap);
            if (isWhole)
            {
                device.Targets.Clear(null, clearsDepth: true);
                _inSettledMap.Clear();
            }

            Draw(device, isWhole ? _settled : _newlySettled);
            Remember(isWhole);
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

    /// <summary>
    /// Whether the renderers of a view about to be drawn should be offered, so that the map need not go through them
    /// again: a picture's map always, a cube's once a frame.
    /// </summary>
    public bool Wants(Light sun, LayerMask layers) =>
        !gathersOncePerFrame || _gathered != (Clock.FrameCount, layers, ToLight(sun));

    /// <summary>
    /// Begins sorting the casters into the two lists anew, for the view about to be drawn, with the forms of them that
    /// a view from that point draws.
    /// </summary>
    public void BeginGathering(Light sun, LayerMask layers, Vector3 viewer) =>
        BeginGathering(layers, ToLight(sun), viewer);

    /// <summary>
    /// Sorts one renderer of the layers into the lists, and adds it to their bounds and fingerprints, if it is drawn
    /// for the viewer of the gathering.
    /// </summary>
    public void Offer(Renderer candidate)
    {
        if (candidate is not MeshRenderer { CastsShadows: true, IsHeldForWarming: false, Mesh: { } mesh } renderer
            || !renderer.IsDrawnFor(_viewer))
        {
            return;
        }

        var materials = 0;
        foreach (var material in renderer.MaterialArray)
        {
            materials = 31 * materials + (Casts(material) ? material!.Variant.Id : 0);
        }

        var bounds = renderer.Bounds.Transformed(_gathered.ToLight);
        if (materials == 0 || !bounds.Size.AllFinite)
        {
            return;
        }

        // A sum does not depend on the order of the list, which changes as renderers leave it.
        var isMoving = Clock.FrameCount - renderer.LastChangeFrame < FramesUntilSettled;
        var fingerprint =
            HashCode.Combine(renderer.InstanceId, renderer.Transform.Version, mesh.InstanceId, mesh.Version, materials);
        (isMoving ? ref _fingerprints.Moving : ref _fingerprints.Settled) += fingerprint;
        (isMoving ? _moving : _settled).Add(renderer);
        if (!isMoving)
        {
            _settledFingerprints.Add(fingerprint);
        }

        _casters = _casters?.Including(bounds) ?? bounds;
    }

    private static Matrix4x4 ToLight(Light sun) =>
        Camera.ViewFrom(new Pose(Vector3.Zero, Quaternion.LookRotation(sun.Transform.Forward)));

    private void BeginGathering(LayerMask layers, in Matrix4x4 toLight, Vector3 viewer)
    {
        (_gathered, _isOffered, _casters, _fingerprints) = ((Clock.FrameCount, layers, toLight), true, null, default);
        _viewer = viewer;
        _settled.Clear();
        _settledFingerprints.Clear();
        _moving.Clear();
    }

    private void Remember(bool isWhole)
    {
        if (isWhole)
        {
            for (var i = 0; i < _settled.Count; i++)
            {
                _inSettledMap[_settled[i]] = _settledFingerprints[i];
            }

            return;
        }

        foreach (var (renderer, fingerprint) in _newlySettledFingerprints)
        {
            _inSettledMap[renderer] = fingerprint;
        }
    }

    /// <summary>
    /// Gathers the settled casters that the kept map lacks, and tells whether drawing them over it is enough: it is
    /// not once anything it holds has gone or changed.
    /// </summary>
    private bool FindNewlySettled()
    {
        _newlySettled.Clear();
        _newlySettledFingerprints.Clear();
        var kept = 0;
        for (var i = 0; i < _settled.Count; i++)
        {
            if (!_inSettledMap.TryGetValue(_settled[i], out var fingerprint))
            {
                _newlySettled.Add(_settled[i]);
                _newlySettledFingerprints.Add((_settled[i], _settledFingerprints[i]));
            }
            else if (fingerprint == _settledFingerprints[i])
            {
                kept++;
            }
            else
            {
                return false;
            }
        }

        return kept == _inSettledMap.Count;
    }

    private void Draw(Device device, List<MeshRenderer> casters)
    {
        var frustum = new Frustum(_viewProjection);
        device.Drawer.BeginView(FrameUniforms.For(_viewProjection));
        foreach (var caster in casters)
        {
            // What was gathered earlier in the frame may have gone since.
            if (caster is not { IsDestroyed: false, Mesh: { } mesh } || !frustum.MayContain(caster.Bounds))
            {
                continue;
            }

            var materials = caster.MaterialArray;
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
