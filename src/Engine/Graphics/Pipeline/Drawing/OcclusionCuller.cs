using System.Runtime.InteropServices;

namespace Engine.Graphics;

/// <summary>
/// Sorts out the renderers in a view's frustum that walls hide. The nearest large, simple surfaces are drawn into an
/// <see cref="OcclusionBuffer"/> first, each unless those before it hide it already, and then every renderer's bounds
/// are tested against the result.
/// </summary>
internal sealed class OcclusionCuller
{
    // A surface is worth drawing into the buffer if it is large on the screen and made of few triangles, as walls,
    // floors, ceilings and doors are. Furniture has too many triangles for what it hides.
    private const int MostTrianglesPerOccluder = 256;
    private const float SmallestOccluder = 1.2f;
    private const float FewestOccluderPixels = 48;

    // In a picture less than about 720 pixels high, such as a face of a light probe's cube, an occluder need only be
    // this share of its height.
    private const float FewestOccluderShare = 1 / 15f;

    // Enough for the walls of the rooms around a viewer and the façades in view, at well under a millisecond.
    private const int MostTrianglesPerView = 6000;

    private readonly OcclusionBuffer _buffer = new();
    private readonly List<OcclusionCandidate> _candidates = [];
    private readonly List<float> _distances = [];
    private readonly List<int> _occluders = [];
    private View _view;

    public int Count => _candidates.Count;

    public ref readonly OcclusionCandidate this[int index] => ref CollectionsMarshal.AsSpan(_candidates)[index];

    public void Begin(in View view)
    {
        _view = view;
        _candidates.Clear();
        _buffer.Clear(view.ViewProjection, view.IsMirrored, (int)view.Width, (int)view.Height);
    }

    public void Offer(Renderer renderer, Mesh mesh, in Matrix4x4 toWorld, in Bounds bounds) =>
        _candidates.Add(new OcclusionCandidate(renderer, mesh, toWorld, bounds));

    /// <summary>Draws the occluders and marks what they hide.</summary>
    public void Finish()
    {
        ChooseOccluders(MathF.Min(FewestOccluderPixels, _view.Height * FewestOccluderShare));
        var triangles = 0;
        foreach (var index in _occluders)
        {
            ref var occluder = ref CollectionsMarshal.AsSpan(_candidates)[index];
            if (triangles >= MostTrianglesPerView)
            {
                break;
            }

            if (_buffer.Hides(occluder.Bounds))
            {
                continue;
            }

            var materials = occluder.Renderer.MaterialArray;
            for (var subMesh = 0; subMesh < materials.Length && subMesh < occluder.Mesh.SubMeshCount; subMesh++)
            {
                if (materials[subMesh] is { } material && IsSolid(material))
                {
                    var indices = occluder.Mesh.GetIndices(subMesh);
                    var isTwoSided = material.Variant.States[0].Cull == PassState.Culling.Off;
                    _buffer.Draw(occluder.Mesh.Positions, indices, occluder.ToWorld, isTwoSided);
                    triangles += indices.Length / 3;
                }
            }
        }

        var hidden = 0;
        var lists = OcclusionCulling.ListsRenderers;
        OcclusionCulling.Hidden.Clear();
        OcclusionCulling.Kept.Clear();
        foreach (ref var candidate in CollectionsMarshal.AsSpan(_candidates))
        {
            candidate.IsHidden = !DrawsThroughEverything(candidate.Renderer) && _buffer.Hides(candidate.Bounds);
            hidden += candidate.IsHidden ? 1 : 0;
            if (lists)
            {
                (candidate.IsHidden ? OcclusionCulling.Hidden : OcclusionCulling.Kept).Add(candidate.Renderer);
            }
        }

        OcclusionCulling.LastView = (hidden, _candidates.Count);
    }

    /// <summary>Empties the lists, which would otherwise keep what they last saw from being collected.</summary>
    public void Clear()
    {
        _candidates.Clear();
        _occluders.Clear();
        _distances.Clear();
    }

    /// <summary>Whether the renderer's surface is large, simple and solid enough to be drawn into the buffer.</summary>
    public static bool MayHide(Renderer renderer, Mesh mesh) =>
        IsOccluderShape(mesh, renderer.Bounds)
        && renderer.MaterialArray.Any(material => material is not null && IsSolid(material));

    private static bool IsOccluderShape(Mesh mesh, in Bounds bounds) =>
        bounds.Size.Length() >= SmallestOccluder && TrianglesOf(mesh) <= MostTrianglesPerOccluder;

    private static bool IsSolid(Material material) =>
        !material.IsDestroyed && material.Variant.IsSolid && material.Queue <= RenderQueue.LastOpaque
        && material.Variant.States[0] is { Cull: not PassState.Culling.Front, WritesDepth: true };

    // Whatever skips the depth test, such as a measurement's reading, shows through the walls that would hide it.
    private static bool DrawsThroughEverything(Renderer renderer)
    {
        foreach (var material in renderer.MaterialArray)
        {
            if (material is { IsDestroyed: false } && material.Variant.States[0].DepthTest == PassState.Test.Off)
            {
                return true;
            }
        }

        return false;
    }

    private static int TrianglesOf(Mesh mesh)
    {
        var indices = 0;
        for (var subMesh = 0; subMesh < mesh.SubMeshCount && indices <= 3 * MostTrianglesPerOccluder; subMesh++)
        {
            indices += mesh.GetIndices(subMesh).Length;
        }

        return indices / 3;
    }

    // The nearest first, since they hide the most and let the buffer skip what lies behind them.
    private void ChooseOccluders(float fewestPixels)
    {
        _occluders.Clear();
        _distances.Clear();
        for (var i = 0; i < _candidates.Count; i++)
        {
            ref readonly var candidate = ref CollectionsMarshal.AsSpan(_candidates)[i];
            var (bounds, mesh) = (candidate.Bounds, candidate.Mesh);
            var size = bounds.Size.Length();
            var distance = Vector3.Distance(bounds.ClosestPoint(_view.Position), _view.Position);
            if (IsOccluderShape(mesh, bounds)
                && _view.PixelsOf(size, MathF.Max(distance, size)) >= fewestPixels)
            {
                _occluders.Add(i);
                _distances.Add(distance);
            }
        }

        CollectionsMarshal.AsSpan(_distances).Sort(CollectionsMarshal.AsSpan(_occluders));
    }
}
