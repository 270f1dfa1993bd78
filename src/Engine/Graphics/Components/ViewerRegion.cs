namespace Engine.Graphics;

/// <summary>
/// A box in the space of an object that chooses, by where the viewer stands, between two forms of the same things:
/// renderers drawn from the region itself are drawn only for viewers inside it, and those drawn from its
/// <see cref="Outside"/> only for viewers outside it, so that each view draws exactly one of the two.
/// </summary>
public sealed class ViewerRegion
{
    private readonly Test _test;
    private readonly bool _isOutside;

    /// <param name="space">The object whose space the box is in; the region follows it wherever it goes.</param>
    public ViewerRegion(Transform space, Bounds box)
    {
        _test = new Test(space, box);
        Outside = new ViewerRegion(_test, this);
    }

    private ViewerRegion(Test test, ViewerRegion inside) => (_test, _isOutside, Outside) = (test, true, inside);

    /// <summary>All but the box; its own <see cref="Outside"/> is the box again.</summary>
    public ViewerRegion Outside { get; }

    /// <summary>Whether the region is all but the box.</summary>
    public bool IsOutside => _isOutside;

    /// <summary>The box, in the space of the object.</summary>
    public Bounds Box => _test.Box;

    /// <summary>Whether a viewer at that point of the world is in the region.</summary>
    public bool Holds(Vector3 viewer) => _test.IsInside(viewer) != _isOutside;

    // Many renderers share a region, and a view asks for each of them from one place, so the last answer is kept
    // together with the inverse of the object's pose, which is worked out again only when the object moves.
    private sealed class Test(Transform space, Bounds box)
    {
        private uint _version;
        private Matrix4x4 _toSpace;
        private (Vector3 Viewer, bool IsInside)? _last;

        public Bounds Box => box;

        public bool IsInside(Vector3 viewer)
        {
            if (space.Version != _version)
            {
                (_version, _toSpace, _last) = (space.Version, space.WorldToLocal, null);
            }

            if (_last is not { } last || last.Viewer != viewer)
            {
                _last = last = (viewer, box.Contains(Vector3.Transform(viewer, _toSpace)));
            }

            return last.IsInside;
        }
    }
}
