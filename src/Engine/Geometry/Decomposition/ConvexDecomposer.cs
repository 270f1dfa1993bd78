using System.Runtime.InteropServices;

namespace Engine.Geometry;

/// <summary>Approximates a mesh by convex hulls with V-HACD. Any number of threads may use it at once.</summary>
public static unsafe partial class ConvexDecomposer
{
    private const string Library = "Files/Modules/libvhacd.so";

    /// <summary>False where the program was built without a C++ compiler.</summary>
    public static bool IsAvailable => File.Exists(Path.Combine(AppContext.BaseDirectory, Library));

    /// <summary>The hulls; none for a mesh that has no extent or that the library cannot handle.</summary>
    public static List<(Vector3[] Positions, int[] Indices)> Decompose(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, DecompositionSettings settings)
    {
        TriangleList.Verify(indices, positions.Length);

        // The library divides by the mesh's size to find each point's voxel, and indexes with whatever comes out.
        if (indices.IsEmpty || Bounds.Around(positions).Size is not { AllFinite: true, MaxComponent: > 0 })
        {
            return [];
        }

        var parameters = new Parameters(
            settings.Resolution, settings.MaxVerticesPerHull, settings.MaxHulls, settings.ProjectHullVertices ? 1 : 0);
        var instance = CreateVHACD();
        try
        {
            fixed (Vector3* points = positions)
            fixed (int* triangles = indices)
            {
                _ = ComputeFloat(instance, points, positions.Length, triangles, indices.Length / 3, &parameters);
            }

            return [.. Enumerable.Range(0, GetNConvexHulls(instance)).Select(index => CopyHull(instance, index))];
        }
        finally
        {
            DestroyVHACD(instance);
        }
    }

    private static (Vector3[], int[]) CopyHull(nint instance, int index)
    {
        ConvexHull hull;
        GetConvexHull(instance, index, &hull);
        var positions = new Vector3[hull.PointCount];
        for (var i = 0; i < positions.Length; i++)
        {
            var point = hull.Points + 3 * i;
            positions[i] = new Vector3((float)point[0], (float)point[1], (float)point[2]);
        }

        return (positions, new ReadOnlySpan<int>(hull.Triangles, 3 * hull.TriangleCount).ToArray());
    }

    [LibraryImport(Library)]
    private static partial nint CreateVHACD();

    [LibraryImport(Library)]
    private static partial int ComputeFloat(
        nint instance, void* points, int pointCount, int* triangles, int triangleCount, Parameters* parameters);

    [LibraryImport(Library)]
    private static partial int GetNConvexHulls(nint instance);

    [LibraryImport(Library)]
    private static partial void GetConvexHull(nint instance, int index, ConvexHull* hull);

    [LibraryImport(Library)]
    private static partial void DestroyVHACD(nint instance);

    private readonly record struct Parameters(int Resolution, int MaxVerticesPerHull, int MaxHulls, int Project);

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct ConvexHull
    {
        public readonly double* Points;
        public readonly int* Triangles;
        public readonly int PointCount;
        public readonly int TriangleCount;
    }
}
