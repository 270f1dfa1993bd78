namespace Engine;

/// <summary>A named node of a scene, with a transform and any number of components.</summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _isActive = true;
    private bool _isUnderConstruction;

    /// <summary>Makes a live, empty object under a parent or at the root of a scene, the main one by default.</summary>
    public SceneObject(string name, Transform? parent = null, Scene? scene = null)
        : this(name, parent, scene, isUnderConstruction: false)
    {
    }

    internal SceneObject(string name, Transform? parent, Scene? scene, bool isUnderConstruction)
    {
        ObjectDisposedException.ThrowIf(parent is { SceneObject.IsBeingDestroyed: true }, typeof(SceneObject));
        Name = name;
        Scene = parent?.SceneObject.Scene ?? scene ?? Scene.Main;
        Transform = new Transform(this, parent);
        _isUnderConstruction = isUnderConstruction;
        IsActiveInHierarchy = ShouldBeActive;
    }

    public Scene Scene { get; private set; }

    public Transform Transform { get; }

    /// <summary>The template that built this object, if it is the root of one.</summary>
    public Template? Template { get; internal init; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public IReadOnlyList<Component> Components => _components;

    public string Tag { get; set; } = "";

    /// <summary>The layer, 0 to 31, by which cameras and physics pick objects.</summary>
    public int Layer
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)value, (uint)LayerMask.LayerCount);
            if (field != value)
            {
                field = value;
                NotifyAwakeComponents(static component => component.OnLayerChanged());
            }
        }
    }

    /// <summary>The object's own switch; an inactive parent overrides it.</summary>
    public bool IsActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            RefreshActivity();
        }
    }

    public bool IsActiveInHierarchy { get; private set; }

    /// <summary>True from the first callback of the object's destruction on.</summary>
    public bool IsBeingDestroyed { get; private set; }

    private bool ShouldBeActive =>
        _isActive && !_isUnderConstruction && !IsBeingDestroyed && Parent is null or { IsActiveInHierarchy: true };

    /// <summary>Attaches the component, which wakes at once if this object is active.</summary>
    public T Add<T>(T component)
        where T : Component
    {
        ObjectDisposedException.ThrowIf(IsBeingDestroyed, this);
        component.AttachTo(this);
        _components.Add(component);
        component.Refresh();
        return component;
    }

    public T Add<T>()
        where T : Component, new() => Add(new T());

    /// <summary>Makes an empty child that starts on this object's layer.</summary>
    public SceneObject AddChild(string name, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        var child = new SceneObject(name, Transform) { Layer = Layer };
        child.Transform.LocalPose = new Pose(localPosition, localRotation ?? Quaternion.Identity);
        return child;
    }

    /// <summary>Makes this object the root of a tree in another scene; its components are enabled anew there.</summary>
    public void MoveTo(Scene scene)
    {
        var wasActive = IsActive;
        IsActive = false;
        Transform.SetParent(null);
        Scene.RemoveRoot(this);
        scene.AddRoot(this);
        foreach (var member in SelfAndDescendants(includeInactive: true))
        {
            member.Scene = scene;
        }

        IsActive = wasActive;
    }

    public override void Destroy() => FrameLoop.DestroyAtEndOfFrame(DestroyImmediately);

    /// <summary>
    /// Destroys the object and its descendants now. All components are disabled first, and all are told of their
    /// destruction while the tree is still whole.
    /// </summary>
    public void DestroyImmediately()
    {
        if (IsBeingDestroyed)
        {
            return;
        }

        var doomed = SelfAndDescendants(includeInactive: true).ToArray();
        foreach (var member in doomed)
        {
            member.IsBeingDestroyed = true;
        }

        RefreshActivity();
        foreach (var component in doomed.SelectMany(member => member._components).ToArray())
        {
            component.End();
        }

        foreach (var member in doomed)
        {
            member.IsDestroyed = true;
            member._components.Clear();
        }

        Transform.Unlink();
    }

    internal void CompleteConstruction()
    {
        _isUnderConstruction = false;
        RefreshActivity();
    }

    internal void Remove(Component component) => _components.Remove(component);

    internal void OnParentChanged()
    {
        RefreshActivity();
        foreach (var member in SelfAndDescendants(includeInactive: true).ToArray())
        {
            member.NotifyAwakeComponents(static component => component.OnHierarchyChanged());
        }
    }

    private void NotifyAwakeComponents(Action<Component> callback)
    {
        foreach (var component in _components.ToArray())
        {
            if (component.IsAwake && !component.IsDestroyed)
            {
                component.Invoke(callback);
            }
        }
    }

    // The flags of the whole tree settle before any callback runs, so a waking component finds its relatives active.
    private void RefreshActivity()
    {
        if (IsActiveInHierarchy == ShouldBeActive)
        {
            return;
        }

        var affected = new List<Component>();
        PropagateActivity(affected);
        foreach (var component in affected.OrderBy(component => component.ExecutionOrder))
        {
            component.Refresh();
        }
    }

    private void PropagateActivity(List<Component> affected)
    {
        if (IsActiveInHierarchy == ShouldBeActive)
        {
            return;
        }

        IsActiveInHierarchy = !IsActiveInHierarchy;
        affected.AddRange(_components);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.PropagateActivity(affected);
        }
    }
}
