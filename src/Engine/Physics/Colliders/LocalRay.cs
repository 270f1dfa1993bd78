namespace Engine.Physics;

/// <summary>A ray in a collider's own space. Its direction is scaled along, so distances remain the world's.</summary>
internal readonly struct LocalRay
{
    private readonly Ray _ray;
    private readonly Matrix4x4 _toLocal;

    public LocalRay(Ray ray, in Matrix4x4 localToWorld)
    {
        _ray = ray;
        IsValid = Matrix4x4.Invert(localToWorld, out _toLocal);
        Origin = Vector3.TransformNormal(ray.Origin - localToWorld.Translation, _toLocal);
        Direction = Vector3.TransformNormal(ray.Direction, _toLocal);
    }

    /// <summary>False when a scale of zero has left nothing to hit.</summary>
    public bool IsValid { get; }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public RaycastHit ToWorld(in ShapeHit hit, Collider collider)
    {
        var normal = Vector3.Normalize(Vector3.TransformNormal(hit.Normal, Matrix4x4.Transpose(_toLocal)));
        var facing = Vector3.Dot(normal, _ray.Direction) > 0 ? -normal : normal;
        return new RaycastHit(collider, _ray.PointAt(hit.Distance), facing, hit.Distance, hit.Triangle, hit.Weights);
    }
}
