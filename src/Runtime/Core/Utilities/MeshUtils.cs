using Engine;

namespace Runtime.Utils;

/// <summary>Tests on triangle meshes.</summary>
public static class MeshUtils
{
    private const float PlaneTolerance = 1e-4f;

    /// <summary>Whether no vertex lies outside the plane of any face. Costs triangles times vertices.</summary>
    public static bool IsMeshConvexSlow(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var (a, b, c) = (vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
            var inward = Vector3.Cross(b - c, a - c).Normalized;
            foreach (var vertex in vertices)
            {
                if (Vector3.Dot(inward, vertex - c) < -PlaneTolerance)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
