using Engine;
using Engine.Geometry;
using Engine.Graphics;

namespace Runtime.Rendering;

/// <summary>Gives meshes coarser levels of detail, and the curve by which the renderer chooses among them.</summary>
public static class MeshOptimizerLods
{
    // A level that keeps more of the one before is not worth its memory.
    private const float LeastReduction = 0.9f;

    // The detail of a level without error: as many bits as a float resolves.
    private const float HighestDetail = 24;
    private const float Tiny = 0.000001f;
    private const float LeastSlope = 0.01f;

    // The stand-in is seen only until the proper levels come, so it goes down to its number of triangles however far
    // that takes it from the surface, up to the size of the mesh.
    private const float SketchError = 1;

    /// <summary>The simplifier's option bits.</summary>
    [Flags]
    public enum SimplifyOptions
    {
        None = 0,
        LockBorder = 1,
        ErrorAbsolute = 4,
        Prune = 8,
        Permissive = 32,
    }

    // The levels of a large mesh take seconds of a core. Running few at once leaves the other cores to the frames,
    // whose software rasteriser draws on all of them, at the price of levels arriving later when many meshes load.
    private const int SimultaneousSimplifications = 2;

    private static readonly SemaphoreSlim Simplifying = new(SimultaneousSimplifications);

    public static bool IsSupported => true;

    /// <summary>
    /// Makes the levels on another thread and writes them into the mesh on the main thread once they are ready, unless
    /// the mesh has been changed or destroyed meanwhile. The mesh is drawn at full detail until then, and for good when
    /// the simplifier fails, which is logged as a warning. The task ends when the levels are written or given up.
    /// </summary>
    /// <param name="simplify">Must read only arrays that nobody writes into meanwhile.</param>
    /// <param name="sketch">
    /// Makes a coarse stand-in quickly, which is written into the mesh first, to spare the frames that would draw it
    /// whole while the proper levels are made.
    /// </param>
    /// <param name="sketched">Set on the main thread once the stand-in is written, or could not be made.</param>
    public static Task AttachLevelsAsync(
        Mesh mesh, Func<LodLevels> simplify, Func<LodLevels>? sketch = null, TaskCompletionSource? sketched = null)
    {
        var (version, done) = (mesh.Version, new TaskCompletionSource());
        Task.Run(async () =>
        {
            // The stand-in takes a small part of a level's time, so it does not wait its turn behind others' levels.
            if (sketch is not null)
            {
                await Task.Run(sketch).ContinueWith(
                    made => MainThread.Post(() => AttachSketch(mesh, version, made, sketched)), TaskScheduler.Default);
            }

            await Simplifying.WaitAsync();
            try
            {
                return simplify();
            }
            finally
            {
                Simplifying.Release();
            }
        }).ContinueWith(made => MainThread.Post(() => Attach(mesh, version, made, done)), TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>Computes the levels. It touches only the arrays, so any thread may call it.</summary>
    public static LodLevels SimplifyLevels(
        Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, int[][] subMeshes, LodSettings? settings = null)
    {
        settings ??= new LodSettings();
        var (attributes, weights) = Interleave(
            settings.NormalWeight > 0 && normals?.Length == positions.Length ? normals : null,
            settings.UvWeight > 0 && uvs?.Length == positions.Length ? uvs : null,
            positions.Length,
            settings);
        using var simplifier = new MeshSimplifier(positions, attributes, weights);
        var errorScale = settings.Options.HasFlag(SimplifyOptions.ErrorAbsolute) ? 1 : simplifier.MeasureErrorScale();
        var levels = Array.ConvertAll(subMeshes, indices => SimplifySubMesh(simplifier, indices, settings));
        return new LodLevels(
            [.. levels.Select(each => each.Indices)], [.. levels.Select(each => each.Errors)], errorScale);
    }

    /// <summary>Writes the levels into the mesh and returns how many there are.</summary>
    public static int ApplyLevels(Mesh mesh, LodLevels levels)
    {
        if (levels.LodCount == 1)
        {
            return 1;
        }

        foreach (var (subMesh, indices) in levels.Indices.Index())
        {
            for (var level = 1; level < indices.Count; level++)
            {
                mesh.SetIndices(subMesh, indices[level], level);
            }
        }

        mesh.LodCurve = ComputeSelectionCurve(levels, mesh.Bounds);
        return levels.LodCount;
    }

    /// <summary>
    /// A single coarse level for each sub-mesh, welded without regard to its surface, with its error; the full
    /// detail alone where that does not shrink it enough. It touches only the arrays, so any thread may call it.
    /// </summary>
    public static LodLevels SketchLevel(Vector3[] positions, int[][] subMeshes, LodSettings? settings = null)
    {
        settings ??= new LodSettings();
        using var simplifier = new MeshSimplifier(positions, [], []);
        var reduction = MathF.Pow(settings.ReductionPerLod, settings.MaxLodCount - 1);
        var levels = Array.ConvertAll(subMeshes, full =>
        {
            (List<int[]> Indices, List<float> Errors) level = ([full], [0]);
            var (indices, error) = simplifier.SimplifySloppy(full, (int)(reduction * full.Length) / 3 * 3, SketchError);
            if (indices.Length > 0 && indices.Length <= LeastReduction * full.Length)
            {
                level.Indices.Add(indices);
                level.Errors.Add(error);
            }

            return level;
        });
        return new LodLevels(
            [.. levels.Select(each => each.Indices)], [.. levels.Select(each => each.Errors)], simplifier.MeasureErrorScale());
    }

    // A stand-in that could not be made only leaves the mesh whole a little longer, and never replaces proper levels.
    private static void AttachSketch(Mesh mesh, int version, Task<LodLevels> made, TaskCompletionSource? sketched)
    {
        try
        {
            if (made.IsCompletedSuccessfully && !mesh.IsDestroyed && mesh.Version == version && mesh.LodCount == 1)
            {
                ApplyLevels(mesh, made.Result);
            }
        }
        finally
        {
            sketched?.TrySetResult();
        }
    }

    private static void Attach(Mesh mesh, int version, Task<LodLevels> made, TaskCompletionSource done)
    {
        try
        {
            if (made.Exception?.GetBaseException() is { } problem)
            {
                Log.Warning($"The mesh '{mesh.Name}' has no levels of detail, as they could not be made: {problem.Message}");
            }
            else if (!mesh.IsDestroyed && mesh.Version == version)
            {
                ApplyLevels(mesh, made.Result);
            }
        }
        finally
        {
            done.SetResult();
        }
    }

    /// <summary>
    /// Fits a line through each level's detail: the logarithm of the mesh's size over the level's error.
    /// </summary>
    public static LodCurve ComputeSelectionCurve(LodLevels levels, Bounds bounds)
    {
        if (levels.LodCount < 2)
        {
            return new LodCurve(1, float.MaxValue);
        }

        var diagonal = MathF.Max(bounds.Size.Length(), Tiny);
        var points = new List<(float Level, float Detail)>();
        var error = 0f;
        for (var level = 1; level < levels.LodCount; level++)
        {
            var worst = levels.Errors.Max(errors => errors[Math.Min(level, errors.Count - 1)]);
            error = MathF.Max(error, worst * levels.ErrorScale);
            points.Add((level, error > 0 ? MathF.Min(MathF.Log2(diagonal / error), HighestDetail) : HighestDetail));
        }

        var (meanLevel, meanDetail) = (points.Average(point => point.Level), points.Average(point => point.Detail));
        var spread = points.Sum(point => MathF.Pow(point.Detail - meanDetail, 2));
        var fitted = -points.Sum(point => (point.Level - meanLevel) * (point.Detail - meanDetail)) / spread;
        var slope = spread > Tiny && fitted > LeastSlope ? fitted : 1;
        return new LodCurve(slope, points.Min(point => slope * point.Detail + point.Level));
    }

    // Every level starts from the full mesh, so that errors do not add up.
    private static (List<int[]> Indices, List<float> Errors) SimplifySubMesh(
        MeshSimplifier simplifier, int[] full, LodSettings settings)
    {
        (List<int[]> levels, List<float> errors) = ([full], [0]);
        var options = settings.Options;
        while (levels.Count < settings.MaxLodCount)
        {
            var previous = levels[^1].Length;
            var target = (int)(settings.ReductionPerLod * previous) / 3 * 3;
            if (target == 0)
            {
                break;
            }

            var (indices, error) = simplifier.Simplify(full, target, settings.MaxError, (int)options);
            if (indices.Length > 0 && indices.Length <= LeastReduction * previous)
            {
                levels.Add(indices);
                errors.Add(error);
            }
            else if (settings.PermissiveFallback && !options.HasFlag(SimplifyOptions.Permissive))
            {
                options |= SimplifyOptions.Permissive;
            }
            else
            {
                break;
            }
        }

        return (levels, errors);
    }

    private static (float[] Attributes, float[] Weights) Interleave(
        Vector3[]? normals, Vector2[]? uvs, int vertexCount, LodSettings settings)
    {
        float[] weights =
        [
            .. Enumerable.Repeat(settings.NormalWeight, normals is null ? 0 : 3),
            .. Enumerable.Repeat(settings.UvWeight, uvs is null ? 0 : 2),
        ];
        var attributes = new float[vertexCount * weights.Length];
        for (var i = 0; i < vertexCount; i++)
        {
            normals?[i].CopyTo(attributes, i * weights.Length);
            uvs?[i].CopyTo(attributes, (i + 1) * weights.Length - 2);
        }

        return (attributes, weights);
    }

    /// <summary>What the simplifier is asked for.</summary>
    public sealed class LodSettings
    {
        /// <summary>The number of levels, the full one included.</summary>
        public int MaxLodCount { get; init; } = 5;

        public float ReductionPerLod { get; init; } = 0.5f;

        public float MaxError { get; init; } = 0.05f;

        public SimplifyOptions Options { get; init; }

        /// <summary>Whether a level that shrinks too little is tried again across seams.</summary>
        public bool PermissiveFallback { get; init; }

        public float NormalWeight { get; init; }

        public float UvWeight { get; init; }
    }

    /// <summary>For each sub-mesh, its levels from the full one down and their errors.</summary>
    /// <param name="ErrorScale">Turns the errors into the mesh's own units.</param>
    public sealed record LodLevels(List<int[]>[] Indices, List<float>[] Errors, float ErrorScale)
    {
        public int LodCount => Indices.Select(levels => levels.Count).Append(1).Max();
    }
}
