/*
 * Listens to the draw list while it is watched and sorts the draws of one eye into a tally for
 * each kind of renderer. A caller brackets the frames with Start and Stop, and each frame with
 * BeginFrame before it is drawn and EndFrame after. Draws are counted as they are reported,
 * whereas triangles of sampled frames are only queued then and measured in EndFrame, which keeps
 * that work out of the drawing. Print divides the sums by the number of frames they came from.
 */
using Engine;
using Engine.Graphics;
using Runtime.Player;

namespace Benchmarks;

/// <summary>
/// What one camera's draws are, frame by frame: by kind of renderer, level of detail and size on the screen, both of
/// the renderer's bounds and of each triangle. Triangles are measured in a sample of the frames, once each is drawn.
/// </summary>
internal sealed class DrawCensus(SceneObject eye, IEnumerable<Renderer> far, IEnumerable<Renderer> joined)
{
    private const int SampleEvery = 10;
    private const int Levels = 5;
    private const float PlacedWithin = 1e-3f;
    private const float SmallestWidth = 1000;
    private const float NearestDepth = 0.01f;

    /// <summary>
    /// The infinite last bound gives every finite value a bucket, so that the searches below find
    /// an index.
    /// </summary>
    private static readonly float[] Areas = [0.5f, 1, 2, 4, 16, float.PositiveInfinity];
    private static readonly float[] Diagonals = [16, 32, 64, 128, 256, float.PositiveInfinity];

    private readonly HashSet<Renderer> _far = [.. far];
    private readonly HashSet<Renderer> _joined = [.. joined];
    private readonly Dictionary<Renderer, string> _kinds = [];
    private readonly SortedDictionary<string, Tally> _tallies = new(StringComparer.Ordinal);
    private readonly List<(Tally Tally, Mesh Mesh, int[] Indices, int Count, Matrix4x4 ToClip, Vector2 Size)> _sampled =
        [];

    private (int All, int Sampled) _frames;
    private bool _samples;

    public void Start() => DrawList.Watched = Watch;

    public void Stop() => DrawList.Watched = null;

    public void BeginFrame(int frame)
    {
        // Takes the middle frame of each ten: 5, 15, 25 and so on, which is 12 of 120 frames.
        _samples = frame % SampleEvery == SampleEvery / 2;
        _frames = (_frames.All + 1, _frames.Sampled + (_samples ? 1 : 0));
    }

    /// <summary>Measures the triangles of a sampled frame, once it has been timed.</summary>
    public void EndFrame()
    {
        foreach (var (tally, mesh, indices, count, toClip, size) in _sampled)
        {
            Measure(tally, mesh.Positions, indices.AsSpan(0, count), toClip, size);
        }

        _sampled.Clear();
    }

    public void Print(Report report, string where)
    {
        foreach (var (kind, tally) in _tallies)
        {
            var name = $"{where}, {kind}";
            report.Note($"{name}: draws in a frame", tally.Draws / (double)_frames.All, "");
            report.Note($"{name}: triangles in a frame", tally.Triangles / (double)_frames.All, "");
            for (var level = 0; level < Levels; level++)
            {
                // The last level also holds the triangles of all coarser ones, as Watch clamps the
                // level.
                var plus = level == Levels - 1 ? " or coarser" : "";
                Note($"{name}: of them at level {level}{plus}", tally.ByLevel[level], _frames.All);
            }

            // The buckets do not add up: the line for 32 pixels counts from 16 up to 32. The
            // unbounded last one is not printed.
            for (var i = 0; i < Diagonals.Length - 1; i++)
            {
                var under = $"{name}: of them of renderers under {Diagonals[i]} pixels across";
                Note(under, tally.ByDiagonal[i], _frames.All);
            }

            // Measured counts come from sampled frames only, so they are divided by the number of
            // those.
            Note($"{name}: of them measured facing away", tally.FacingAway, _frames.Sampled);
            for (var i = 0; i < Areas.Length - 1; i++)
            {
                Note($"{name}: of them measured under {Areas[i]} square pixels", tally.ByArea[i], _frames.Sampled);
            }
        }

        void Note(string what, long count, int frames)
        {
            // Leaving out zeros also avoids a division by zero when no frame was sampled.
            if (count > 0)
            {
                report.Note(what, count / (double)frames, "");
            }
        }
    }

    private static void Measure(
        Tally tally, Vector3[] positions, ReadOnlySpan<int> indices, Matrix4x4 toClip, Vector2 size)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = (Vector4.Transform(positions[indices[i]], toClip),
                Vector4.Transform(positions[indices[i + 1]], toClip),
                Vector4.Transform(positions[indices[i + 2]], toClip));
            // Dividing by a W near zero or behind the eye gives no usable position, so such a
            // triangle enters neither the areas nor the count facing away.
            if (a.W < NearestDepth || b.W < NearestDepth || c.W < NearestDepth)
            {
                continue;
            }

            var (pa, pb, pc) = (OnScreen(a), OnScreen(b), OnScreen(c));
            // Half the cross product, whose sign tells the winding. Corners (0, 0), (2, 0) and (0,
            // 2) give 2, which counts as facing away and falls in the bucket under 4.
            var area = ((pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y)) / 2;
            tally.FacingAway += area > 0 ? 1 : 0;
            tally.ByArea[Array.FindIndex(Areas, bound => MathF.Abs(area) < bound)]++;
        }

        // Maps -1 to 1 onto 0 to the view's size in pixels, with Y still pointing up.
        Vector2 OnScreen(Vector4 clip) => (new Vector2(clip.X, clip.Y) / clip.W + Vector2.One) * size / 2;
    }

    private void Watch(KeptDraw kept)
    {
        // Other views, such as narrow ones or those from another place, are told apart by width
        // and by the viewer's distance from the eye.
        if (kept.ViewWidth < SmallestWidth || Vector3.Distance(kept.Viewer, eye.Transform.Position) > PlacedWithin)
        {
            return;
        }

        var kind = kept.Renderer is null ? "drawn for a frame" : KindOf(kept.Renderer);
        if (!_tallies.TryGetValue(kind, out var tally))
        {
            _tallies[kind] = tally = new Tally();
        }

        var indices = kept.Mesh.GetIndices(kept.SubMesh, kept.Lod);
        // An index count of zero stands for the whole submesh at this level of detail.
        var count = kept.IndexCount > 0 ? kept.IndexCount : indices.Length;
        var triangles = count / 3;
        tally.Draws++;
        tally.Triangles += triangles;
        tally.ByLevel[Math.Min(kept.Lod, Levels - 1)] += triangles;
        tally.ByDiagonal[Array.FindIndex(Diagonals, bound => kept.Pixels < bound)] += triangles;
        if (_samples)
        {
            // The matrices multiply row vectors, so the one to world space comes first.
            _sampled.Add((tally, kept.Mesh, indices, count, kept.ToWorld * kept.ViewProjection,
                new Vector2(kept.ViewWidth, kept.ViewHeight)));
        }
    }

    private string KindOf(Renderer renderer)
    {
        // The kind is settled at a renderer's first draw and kept, which saves searching its
        // parents and children on each later one.
        if (!_kinds.TryGetValue(renderer, out var kind))
        {
            var placeable = renderer.SceneObject.FindInParents<Placeable>();
            // The first match wins, so the order matters: a lamp is a placeable too and has to be
            // tested before furniture.
            _kinds[renderer] = kind = _far.Contains(renderer) ? "far form"
                : _joined.Contains(renderer) ? "joined near"
                : renderer.DetailSize is not null ? "ground shadows"
                : placeable is not null && placeable.SceneObject.FindAllInChildren<Light>().Count > 0 ? "lamps"
                : placeable is not null ? "furniture"
                : IsInDoorway(renderer.SceneObject) ? "doors"
                : "other";
        }

        return kind;
    }

    /// <summary>
    /// Looks at the object itself and then at each parent up to the root.
    /// </summary>
    private static bool IsInDoorway(SceneObject? obj)
    {
        for (; obj is not null; obj = obj.Parent)
        {
            if (obj.Name.StartsWith("Door", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A class, so that the queued samples add to the same tally that the dictionary holds.
    /// </summary>
    private sealed class Tally
    {
        public readonly long[] ByLevel = new long[Levels];
        public readonly long[] ByDiagonal = new long[Diagonals.Length];
        public readonly long[] ByArea = new long[Areas.Length];
        public long Draws;
        public long Triangles;
        public long FacingAway;
    }
}
