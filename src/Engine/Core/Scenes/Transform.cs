namespace Engine;

/// <summary>A scene object's place in the hierarchy and in space. World values are computed when asked for.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private Quaternion _rotation;
    private uint _version;
    private bool _isStale = true;

    internal Transform(SceneObject sceneObject, Transform? parent)
    {
        SceneObject = sceneObject;
        Link(parent);
    }

    /// <summary>
    /// Raised when the world pose goes out of date, and then not again until some world value has been read. A
    /// handler should only take note: it runs in the middle of the change.
    /// </summary>
    public event Action? Moved;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public Transform Root => Parent?.Root ?? this;

    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => Change(ref _localPosition, value);
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => Change(ref _localRotation, value.Normalized);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => Change(ref _localScale, value);
    }

    public Pose LocalPose
    {
        get => new(LocalPosition, LocalRotation);
        set => (LocalPosition, LocalRotation) = value;
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent?.InverseTransformPoint(value) ?? value;
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }
        set => LocalRotation = Parent is null ? value : Parent.Rotation.Inverted * value;
    }

    public Pose Pose
    {
        get => new(Position, Rotation);
        set => (Position, Rotation) = value;
    }

    /// <summary>The scale along the object's own axes; an approximation when an ancestor shears it.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var unturned = LocalToWorld * Matrix4x4.CreateFromQuaternion(Rotation.Inverted);
            return new Vector3(unturned.M11, unturned.M22, unturned.M33);
        }
    }

    public Vector3 Right => Rotation * Vector3.Right;

    public Vector3 Up => Rotation * Vector3.Up;

    public Vector3 Forward => Rotation * Vector3.Forward;

    /// <summary>For row vectors, like every matrix of the engine: <c>a * b</c> applies <c>a</c> first.</summary>
    public ref readonly Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return ref _localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>; all zeros when a scale of zero leaves none.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : default;

    /// <summary>Differs from its last reading whenever the world pose may have changed; never zero.</summary>
    public uint Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Turns and scales, but does not move.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    /// <summary>Only turns.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Rotation.Inverted * direction;

    public void LookAt(Vector3 point) => Rotation = Quaternion.LookRotation(point - Position);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Quaternion.AngleAxis(degrees, axis);
        Pose = new Pose(point + turn * (Position - point), turn * Rotation);
    }

    /// <summary>True for the given transform itself and for all below it.</summary>
    public bool IsWithin(Transform ancestor) => this == ancestor || (Parent?.IsWithin(ancestor) ?? false);

    /// <summary>Makes this the last child of the parent, or a root, and follows the parent into its scene.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        ObjectDisposedException.ThrowIf(SceneObject.IsDestroyed, SceneObject);
        ObjectDisposedException.ThrowIf(parent is { SceneObject.IsBeingDestroyed: true }, typeof(SceneObject));
        if (parent is not null && parent.IsWithin(this))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become its own descendant.");
        }

        // A dying tree stays whole; what still refers to it may try to rescue a branch too late.
        if (SceneObject.IsBeingDestroyed)
        {
            return;
        }

        var (pose, scale, localPose, localScale) = (Pose, WorldScale, LocalPose, LocalScale);
        if (parent is not null && parent.SceneObject.Scene != SceneObject.Scene)
        {
            SceneObject.MoveTo(parent.SceneObject.Scene);
        }

        Unlink();
        Link(parent);
        Invalidate();
        if (keepWorldPose)
        {
            Pose = pose;
            LocalScale = Vector3.One;
            var inherited = WorldScale;
            LocalScale = Vector3.ConditionalSelect(Vector3.IsZero(inherited), localScale, scale / inherited);
        }
        else
        {
            (LocalPose, LocalScale) = (localPose, localScale);
        }

        SceneObject.OnParentChanged();
    }

    internal void Unlink()
    {
        if (Parent is null)
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    private void Link(Transform? parent)
    {
        Parent = parent;
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }
    }

    private void Change<T>(ref T local, T value)
        where T : IEquatable<T>
    {
        if (!local.Equals(value))
        {
            local = value;
            Invalidate();
        }
    }

    // Reading a child refreshes its ancestors, so everything below a stale transform is stale already.
    private void Invalidate()
    {
        if (_isStale)
        {
            return;
        }

        _isStale = true;
        foreach (var child in _children)
        {
            child.Invalidate();
        }

        Moved?.Invoke();
    }

    private void Refresh()
    {
        if (!_isStale)
        {
            return;
        }

        var local = Matrix4x4.Compose(_localPosition, _localRotation, _localScale);
        _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
        _rotation = Parent is null ? _localRotation : Parent._rotation * _localRotation;
        _version++;
        _isStale = false;
    }
}
