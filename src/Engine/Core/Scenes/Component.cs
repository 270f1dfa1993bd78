namespace Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="Engine.SceneObject"/>. It wakes when its object is first active,
/// starts before its first update, and is updated while enabled. A callback that fails is logged; the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private CancellationTokenSource? _destroyed;
    private bool _isEnding;

    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"This {GetType().Name} is not on a scene object yet.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the scene object.</summary>
    public sealed override string Name
    {
        get => _sceneObject?.Name ?? "";
        set => SceneObject.Name = value;
    }

    public bool Enabled
    {
        get;
        set
        {
            field = value;
            Refresh();
        }
    } = true;

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool IsAwake { get; private set; }

    /// <summary>Cancelled on destruction; pass it to waits so that a routine ends with its component.</summary>
    public CancellationToken DestroyToken =>
        _isEnding ? new CancellationToken(canceled: true) : (_destroyed ??= new CancellationTokenSource()).Token;

    /// <summary>Components with a lower order wake, start and update first.</summary>
    public virtual int ExecutionOrder => 0;

    internal bool HasStarted { get; private set; }

    public sealed override void Destroy() => FrameLoop.DestroyAtEndOfFrame(DestroyImmediately);

    public void DestroyImmediately()
    {
        End();
        _sceneObject?.Remove(this);
    }

    /// <summary>Runs once, when the object is first active, even if this component is disabled.</summary>
    protected internal virtual void OnAwake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>
    /// Runs once, before the first update, when everything that was made with this component is awake.
    /// </summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs before each physics step.</summary>
    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Runs after every update and animation of the frame.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs when the object or one of its ancestors got another parent.</summary>
    protected internal virtual void OnHierarchyChanged()
    {
    }

    protected internal virtual void OnLayerChanged()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs only for a component that has woken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    internal void AttachTo(SceneObject sceneObject)
    {
        if (_sceneObject is not null)
        {
            throw new InvalidOperationException($"{this} is on a scene object already.");
        }

        _sceneObject = sceneObject;
    }

    /// <summary>Runs the callbacks that bring this component in line with its own switch and its object's.</summary>
    internal void Refresh()
    {
        if (_sceneObject is null)
        {
            return;
        }

        if (!IsAwake && !_isEnding && _sceneObject.IsActiveInHierarchy)
        {
            IsAwake = true;
            Invoke(static component => component.OnAwake());
        }

        var shouldRun = Enabled && IsAwake && !_isEnding && _sceneObject.IsActiveInHierarchy;
        if (shouldRun == IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = shouldRun;
        if (shouldRun)
        {
            ComponentScheduler.Add(this);
            Invoke(static component => component.OnEnable());
        }
        else
        {
            Invoke(static component => component.OnDisable());
        }
    }

    internal void Start()
    {
        HasStarted = true;
        Invoke(static component => component.OnStart());
    }

    internal void End()
    {
        if (_isEnding)
        {
            return;
        }

        _isEnding = true;
        Refresh();
        if (IsAwake)
        {
            Invoke(static component => component.OnDestroy());
        }

        IsDestroyed = true;
        Invoke(static component => component._destroyed?.Cancel());
    }

    internal void Invoke(Action<Component> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, this);
        }
    }
}
