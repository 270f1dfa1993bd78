namespace Engine.Graphics;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one sub-mesh per material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private (Mesh? Mesh, int MeshVersion, uint TransformVersion) _measured;
    private Bounds _bounds;

    /// <summary>The filter's mesh, unless there is none or it has been destroyed.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter is not { IsDestroyed: false })
            {
                _filter = SceneObject.Find<MeshFilter>();
            }

            return _filter?.Mesh is { IsDestroyed: false } mesh ? mesh : null;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            var now = (mesh, mesh?.Version ?? 0, Transform.Version);
            if (now != _measured)
            {
                // Appearing is not a change: only what moves afterwards is kept out of the cached shadows.
                LastChangeFrame = _measured.Mesh is null ? null : Clock.FrameCount;
                (_measured, _bounds) = (now, (mesh?.Bounds ?? default).Transformed(Transform.LocalToWorld));
            }

            return _bounds;
        }
    }

    /// <summary>When <see cref="Bounds"/> last found the shape or the pose changed.</summary>
    internal long? LastChangeFrame { get; private set; }

    internal override Mesh? MeshFor(Vector3 viewer, out Matrix4x4 toWorld)
    {
        toWorld = Transform.LocalToWorld;
        return Mesh;
    }
}
