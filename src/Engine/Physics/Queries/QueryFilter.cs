namespace Engine.Physics;

/// <summary>Which colliders a query sees. By default: all of the main scene, triggers included.</summary>
public readonly struct QueryFilter(LayerMask layers)
{
    // Kept inverted so that the default value excludes nothing.
    private readonly LayerMask _excluded = ~layers;

    public bool IgnoreTriggers { get; init; }

    /// <summary>Whether rays also hit triangles from behind.</summary>
    public bool HitBackFaces { get; init; }

    /// <summary>The scene to search, when it is not the main one.</summary>
    public Scene? Scene { get; init; }

    internal PhysicsWorld World => (Scene ?? Scene.Main).GetService<PhysicsWorld>();

    public static implicit operator QueryFilter(LayerMask layers) => new(layers);

    internal bool Accepts(Collider collider) =>
        !_excluded.Contains(collider.SceneObject.Layer) && !(IgnoreTriggers && collider.IsTrigger);
}
