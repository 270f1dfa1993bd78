using System.Runtime.InteropServices;

namespace Engine.Graphics;

/// <summary>What a view sees, each at its level of detail, in the order of drawing.</summary>
internal sealed class DrawList(LampList lamps, float lodErrorPixels)
{
    private const float NearestDistance = 0.01f;
    private const float SmallestPixels = 1;
    private const float OccluderPixels = 250;
    private const float OccluderAreaPerTriangle = 1000;
    private const int LastQueue = 0x1FFF;

    private readonly List<DrawItem> _items = [];
    private readonly List<ulong> _keys = [];
    private readonly List<int> _order = [];
    private readonly OcclusionCuller _occlusion = new();
    private View _view;

    /// <summary>For measuring: called with each sub-mesh that a view keeps, while it is set.</summary>
    internal static Action<KeptDraw>? Watched { get; set; }

    public int Count => _order.Count;

    public ref readonly DrawItem this[int index] => ref CollectionsMarshal.AsSpan(_items)[_order[index]];

    /// <summary>Sorts what the view sees, and offers every renderer of the layers to the sun's shadows, if given.</summary>
    public void Collect(Scene scene, LayerMask layers, in View view, SunShadows? shadows = null)
    {
        _view = view;
        var culls = OcclusionCulling.IsEnabled && !view.IsOrthographic;
        if (culls)
        {
            _occlusion.Begin(view);
        }

        foreach (var renderer in scene.GetService<SceneContents>().Renderers)
        {
            if (renderer.IsHeldForWarming || !layers.Contains(renderer.SceneObject.Layer))
            {
                continue;
            }

            // The shadows choose which form of a caster to draw for a viewer of their own: a cube map for its centre.
            shadows?.Offer(renderer);
            if (renderer.IsDrawnFor(view.Position)
                && renderer.Bounds is var bounds
                && view.Frustum.MayContain(bounds)
                && renderer.MeshFor(view.Position, out var toWorld) is { } mesh)
            {
                if (culls)
                {
                    _occlusion.Offer(renderer, mesh, toWorld, bounds);
                }
                else
                {
                    Add(mesh, toWorld, bounds, renderer.MaterialArray, firstSubMesh: 0, renderer);
                }
            }
        }

        if (culls)
        {
            _occlusion.Finish();
            for (var i = 0; i < _occlusion.Count; i++)
            {
                ref readonly var seen = ref _occlusion[i];
                if (!seen.IsHidden)
                {
                    var (mesh, renderer) = (seen.Mesh, seen.Renderer);
                    Add(mesh, seen.ToWorld, seen.Bounds, renderer.MaterialArray, firstSubMesh: 0, renderer);
                }
            }

            _occlusion.Clear();
        }

        foreach (var (mesh, toWorld, material, subMesh, layer) in RenderPipeline.FrameDraws)
        {
            var bounds = mesh.Bounds.Transformed(toWorld);
            if (scene == Scene.Main && layers.Contains(layer) && !mesh.IsDestroyed && view.Frustum.MayContain(bounds))
            {
                Add(mesh, toWorld, bounds, [material], subMesh, renderer: null);
            }
        }

        CollectionsMarshal.AsSpan(_keys).Sort(CollectionsMarshal.AsSpan(_order));
    }

    /// <summary>Empties the list, which would otherwise keep what it last saw from being collected.</summary>
    public void Clear()
    {
        _items.Clear();
        _keys.Clear();
        _order.Clear();
    }

    /// <summary>The number of items whose queue comes before the given one.</summary>
    public int CountBefore(int queue)
    {
        var count = Count;
        while (count > 0 && this[count - 1].Queue >= queue)
        {
            count--;
        }

        return count;
    }

    // Opaque things go from near to far, in bands of distance within which like materials stay together. Blended ones
    // go strictly from far to near. The bits of a positive float sort as the float does.
    private static ulong KeyOf(in DrawItem item, float distance)
    {
        const int BandShift = 23;
        var (queue, bits) = ((ulong)item.Queue << 51, BitConverter.SingleToUInt32Bits(distance));
        return item.Queue > RenderQueue.LastOpaque
            ? queue | (ulong)~bits << 16 | (ushort)item.SubMesh
            : queue | (item.IsOccluder ? 0xFF : (ulong)(bits >> BandShift)) << 43
                | (ulong)(item.Material.Variant.Id & 0x7FF) << 32
                | (ulong)(ushort)item.Material.InstanceId << 16 | bits >> 16;
    }

    private bool IsSmallAndFar(float pixels, float distance) =>
        LeavesOutSmallAt(distance) && pixels < _view.Height * DetailCulling.SmallestShareOfHeight;

    private bool LeavesOutSmallAt(float distance) =>
        DetailCulling.IsEnabled && !_view.IsOrthographic && distance > DetailCulling.NearestDistance;

    // The indices of a joined mesh's parts that are large enough to be drawn on their own where the nearest of the mesh
    // is, so that joining never leaves out a part that is nearer than that point; null for all. The parts' diagonals
    // are measured in the mesh's space, so the limit shrinks by as much as its placing can lengthen one.
    private int? IndicesOfPartsNotSmall(Mesh mesh, in Matrix4x4 toWorld, int lod, float nearest)
    {
        if (mesh.PartsBySize is not { Length: > 0 } levels || !LeavesOutSmallAt(nearest))
        {
            return null;
        }

        var smallest = _view.Height * DetailCulling.SmallestShareOfHeight / _view.PixelsOf(1, nearest);
        return levels[Math.Min(lod, levels.Length - 1)].IndicesOfPartsFrom(smallest / MostLengthening(toWorld));
    }

    // A bound on how many times longer the diagonal of a box becomes in the bounds of its image: the box of
    // half-extents e becomes one of half-extents |M|e, whose length is at most the square root of |M|'s largest row
    // sum times its largest column sum. That is 1 for a move alone and the scale itself for a uniform scale.
    private static float MostLengthening(in Matrix4x4 m)
    {
        var (row1, row2, row3) = (
            MathF.Abs(m.M11) + MathF.Abs(m.M12) + MathF.Abs(m.M13),
            MathF.Abs(m.M21) + MathF.Abs(m.M22) + MathF.Abs(m.M23),
            MathF.Abs(m.M31) + MathF.Abs(m.M32) + MathF.Abs(m.M33));
        var (column1, column2, column3) = (
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        return MathF.Sqrt(MathF.Max(row1, MathF.Max(row2, row3)) * MathF.Max(column1, MathF.Max(column2, column3)));
    }

    private void Add(
        Mesh mesh, in Matrix4x4 toWorld, in Bounds bounds, ReadOnlySpan<Material?> materials, int firstSubMesh,
        Renderer? renderer)
    {
        var nearest = MathF.Max(Vector3.Distance(bounds.ClosestPoint(_view.Position), _view.Position), NearestDistance);
        var pixels = _view.PixelsOf(bounds.Size.Length(), nearest);
        if (pixels < SmallestPixels
            || (renderer is not null
                && IsSmallAndFar(renderer.DetailSize is { } size ? _view.PixelsOf(size, nearest) : pixels, nearest)))
        {
            return;
        }

        var lod = mesh.LodCount > 1 ? mesh.LodCurve.LevelAt(pixels / lodErrorPixels, mesh.LodCount) : 0;
        var partIndices = IndicesOfPartsNotSmall(mesh, toWorld, lod, nearest);

        // A joined mesh whose parts are all too small draws nothing, and so needs no lamps chosen.
        if (partIndices == 0 && firstSubMesh == 0 && mesh.SubMeshCount == 1)
        {
            return;
        }

        var distance = Vector3.Distance(bounds.Center, _view.Position);
        var item = new DrawItem
        {
            ToWorld = toWorld,
            Mesh = mesh,
            Renderer = renderer,
            Lamps = lamps.Choose(bounds),
            Lod = lod,
        };
        var apparentSize = _view.PixelsOf(bounds.Size.Length(), MathF.Max(distance, bounds.Extents.Length()));
        for (var i = 0; i < materials.Length && firstSubMesh + i < mesh.SubMeshCount; i++)
        {
            if (materials[i] is not { IsDestroyed: false } material)
            {
                continue;
            }

            (item.Material, item.SubMesh, item.Queue) =
                (material, firstSubMesh + i, Math.Clamp(material.Queue, 0, LastQueue));
            item.IndexCount = item.SubMesh == 0 ? partIndices ?? 0 : 0;
            if (item.SubMesh == 0 && partIndices == 0)
            {
                continue;
            }

            // Judged on the triangles drawn: a far form cut short hides as much with fewer.
            var drawn = item.IndexCount > 0 ? item.IndexCount : mesh.GetIndices(item.SubMesh, item.Lod).Length;
            item.IsOccluder = material.Variant.IsSolid && item.Queue <= RenderQueue.LastOpaque
                && apparentSize > OccluderPixels && apparentSize * apparentSize > OccluderAreaPerTriangle * (drawn / 3);
            Watched?.Invoke(new KeptDraw(
                renderer, mesh, item.SubMesh, item.Lod, item.IndexCount, pixels, toWorld, _view.Position,
                _view.ViewProjection, _view.Width, _view.Height));
            _keys.Add(KeyOf(item, distance));
            _order.Add(_items.Count);
            _items.Add(item);
        }
    }
}
