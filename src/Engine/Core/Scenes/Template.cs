namespace Engine;

/// <summary>
/// A recipe for a tree of scene objects. Nothing in the tree wakes before the recipe has finished, so components
/// can be added in any order and find one another when they wake.
/// </summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a tree at the local pose that the recipe gives its root.</summary>
    public SceneObject Instantiate(Transform? parent = null, Scene? scene = null) => Build(null, parent, scene);

    /// <summary>Builds a tree at a pose in the world.</summary>
    public SceneObject Instantiate(
        Vector3 position, Quaternion rotation, Transform? parent = null, Scene? scene = null) =>
        Build(root => root.Transform.Pose = new Pose(position, rotation), parent, scene);

    /// <summary>Builds a tree and lets the caller adjust it before it wakes.</summary>
    public SceneObject Instantiate(Action<SceneObject> adjust, Transform? parent = null, Scene? scene = null) =>
        Build(adjust, parent, scene);

    private SceneObject Build(Action<SceneObject>? adjust, Transform? parent, Scene? scene)
    {
        var root = new SceneObject(Name, parent, scene, isUnderConstruction: true) { Template = this };
        try
        {
            build(root);
            adjust?.Invoke(root);
        }
        catch
        {
            root.DestroyImmediately();
            throw;
        }

        root.CompleteConstruction();
        return root;
    }
}
