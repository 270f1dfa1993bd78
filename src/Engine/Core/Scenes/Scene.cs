namespace Engine;

/// <summary>A world of scene objects. Objects of different scenes neither see nor touch one another.</summary>
public sealed class Scene
{
    private static readonly List<Scene> Loaded = [];

    private readonly List<SceneObject> _roots = [];
    private readonly Dictionary<Type, object> _services = [];

    public Scene(string name)
    {
        Name = name;
        Loaded.Add(this);
    }

    /// <summary>The scene that new objects join unless they are given another, or a parent.</summary>
    public static Scene Main { get; private set; } = new(nameof(Main));

    public static IReadOnlyList<Scene> All => Loaded;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// This scene's one instance of <typeparamref name="T"/>, such as its physics world. It is made on first use
    /// and, if disposable, disposed when the scene is unloaded.
    /// </summary>
    public T GetService<T>()
        where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            _services.Add(typeof(T), service = new T());
        }

        return (T)service;
    }

    /// <summary>The first active object with the tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag) =>
        _roots.SelectMany(root => root.SelfAndDescendants()).FirstOrDefault(candidate => candidate.Tag == tag);

    /// <summary>
    /// Every component of the kind in the scene. This walks all objects, so keep it out of hot paths.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (var root in _roots)
        {
            if (includeInactive || root.IsActiveInHierarchy)
            {
                root.CollectInChildren(found, includeInactive);
            }
        }

        return found;
    }

    /// <summary>Destroys every object at once, the newest first, and then the scene's services.</summary>
    public void Unload()
    {
        // A root that is in the middle of its own destruction leaves the list by itself.
        while (_roots.FindLast(root => !root.IsBeingDestroyed) is { } root)
        {
            root.DestroyImmediately();
        }

        foreach (var service in _services.Values.OfType<IDisposable>().ToArray())
        {
            service.Dispose();
        }

        _services.Clear();
        Loaded.Remove(this);
    }

    internal static void Reset()
    {
        while (Loaded.Count > 0)
        {
            Loaded[^1].Unload();
        }

        Main = new Scene(nameof(Main));
    }

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.RemoveAt(_roots.LastIndexOf(root));
}
