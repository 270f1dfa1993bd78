using System.Runtime.CompilerServices;

namespace Engine.Graphics;

/// <summary>The six planes around what a view-projection matrix shows.</summary>
internal readonly struct Frustum
{
    private readonly InlineArray6<Vector4> _planes;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var columns = Matrix4x4.Transpose(viewProjection);
        for (var axis = 0; axis < 3; axis++)
        {
            _planes[2 * axis] = columns.W + columns[axis];
            _planes[2 * axis + 1] = columns.W - columns[axis];
        }
    }

    /// <summary>False only for a box that is certainly outside, or not finite.</summary>
    public bool MayContain(in Bounds bounds)
    {
        var (center, extents) = (new Vector4(bounds.Center, 1), new Vector4(bounds.Extents, 0));
        foreach (var plane in _planes)
        {
            if (!(Vector4.Dot(plane, center) + Vector4.Dot(Vector4.Abs(plane), extents) >= 0))
            {
                return false;
            }
        }

        return true;
    }
}
