namespace Engine.Geometry;

/// <summary>The check that stands between a model's numbers and libraries that trust them.</summary>
internal static class TriangleList
{
    public static void Verify(ReadOnlySpan<int> indices, int vertexCount)
    {
        if (indices.Length % 3 != 0
            || (indices.Length > 0 && (vertexCount == 0 || indices.ContainsAnyExceptInRange(0, vertexCount - 1))))
        {
            throw new ArgumentException($"The indices are not whole triangles of {vertexCount} vertices.");
        }
    }
}
