namespace Engine;

// The kind asked for may be a component class or an interface. Searches start with the object itself.
public sealed partial class SceneObject
{
    /// <summary>The first component of the kind, which must be there.</summary>
    public T Get<T>()
        where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>The first component of the kind, or null.</summary>
    public T? Find<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public List<T> FindAll<T>()
        where T : class
    {
        var found = new List<T>();
        Collect(found);
        return found;
    }

    public T? FindInParents<T>()
        where T : class => Find<T>() ?? Parent?.FindInParents<T>();

    public T? FindInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var match = Find<T>();
        for (var i = 0; match is null && i < Transform.Children.Count; i++)
        {
            var child = Transform.Children[i].SceneObject;
            if (includeInactive || child.IsActive)
            {
                match = child.FindInChildren<T>(includeInactive);
            }
        }

        return match;
    }

    public List<T> FindAllInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>Appends what <see cref="FindAllInChildren{T}"/> would return, without allocating.</summary>
    public void CollectInChildren<T>(List<T> found, bool includeInactive = false)
        where T : class
    {
        Collect(found);
        for (var i = 0; i < Transform.Children.Count; i++)
        {
            var child = Transform.Children[i].SceneObject;
            if (includeInactive || child.IsActive)
            {
                child.CollectInChildren(found, includeInactive);
            }
        }
    }

    /// <summary>The first direct child with the name, or null.</summary>
    public SceneObject? FindChild(string name) =>
        Transform.Children.FirstOrDefault(child => child.SceneObject.Name == name)?.SceneObject;

    /// <summary>The tree depth first, parents before their children; a switched-off object hides its branch.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = false)
    {
        var pending = new Stack<SceneObject>([this]);
        while (pending.TryPop(out var next))
        {
            if (!includeInactive && !next.IsActive)
            {
                continue;
            }

            yield return next;
            for (var i = next.Transform.Children.Count - 1; i >= 0; i--)
            {
                pending.Push(next.Transform.Children[i].SceneObject);
            }
        }
    }

    private void Collect<T>(List<T> found)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }
    }
}
