using Engine.Physics;

namespace Engine.Xr;

/// <summary>
/// Something that interactors can hover over, select (hold) and activate (use) by its colliders. On its own it only
/// raises events. Every event that begins something is matched by the one that ends it, also when either side is
/// disabled or destroyed.
/// </summary>
public class Interactable : Component
{
    private readonly List<Interactor> _hovering = [];
    private readonly List<Interactor> _selecting = [];
    private readonly List<Collider> _registered = [];

    public event Action<InteractionEvent>? HoverEntered;

    public event Action<InteractionEvent>? HoverExited;

    public event Action<InteractionEvent>? FirstSelectEntered;

    public event Action<InteractionEvent>? SelectEntered;

    public event Action<InteractionEvent>? SelectExited;

    public event Action<InteractionEvent>? LastSelectExited;

    public event Action<InteractionEvent>? Activated;

    public event Action<InteractionEvent>? Deactivated;

    /// <summary>
    /// If empty on waking, the solid colliders of this object and its descendants. A change takes effect with
    /// <see cref="RegisterColliders"/>.
    /// </summary>
    public List<Collider> Colliders { get; } = [];

    /// <summary>An interactor must share one of these interaction layers.</summary>
    public LayerMask InteractionLayers { get; set; } = LayerMask.Of(0);

    public SelectMode SelectMode { get; set; }

    /// <summary>
    /// The unit normal, in the world, of the surface along which a cursor drags this; zero while it moves freely.
    /// </summary>
    public Vector3 SlideNormal { get; set; }

    /// <summary>
    /// Whether a joint guides this along a path of its own, as it does a door. A cursor then drags it to exactly where
    /// its ray meets the slide surface, however flat that is seen, since the joint bounds how far it can go.
    /// </summary>
    public bool IsGuided { get; set; }

    /// <summary>
    /// The world direction of the straight line along which a joint guides this, as it does a sliding door; null where
    /// its path is not straight. A cursor then holds it where its ray passes closest to that line, so that a drag across
    /// the screen moves it along its way even when the way runs off into the view.
    /// </summary>
    public Func<Vector3>? StraightPath { get; set; }

    /// <summary>
    /// The world line about which a joint turns this, as it does a hinged door; null where it does not turn. Where the
    /// cursor sees the surface that it slides on edge-on, it holds this where its ray meets the circle that the grip
    /// turns on.
    /// </summary>
    public Func<Ray>? TurningAxis { get; set; }

    /// <summary>Whether a hand that carries a tool can still reach this, as it must the tool's own stand.</summary>
    public bool TakesTools { get; set; }

    public List<ISelectFilter> SelectFilters { get; } = [];

    /// <summary>In order of arrival.</summary>
    public IReadOnlyList<Interactor> HoveringInteractors => _hovering;

    /// <summary>In order of arrival.</summary>
    public IReadOnlyList<Interactor> SelectingInteractors => _selecting;

    public bool IsHovered => _hovering.Count > 0;

    public bool IsSelected => _selecting.Count > 0;

    /// <summary>A menu can be poked, and stays within the mouse's reach while the simulator is suspended.</summary>
    public virtual bool IsMenu => false;

    /// <summary>
    /// Whether the mouse can still take hold of this while the simulator is suspended, as a menu can be clicked: a
    /// door is opened by its handle in any view.
    /// </summary>
    public bool StaysInReach { get; set; }

    public virtual PrimaryAction GetPrimaryAction(Interactor interactor) =>
        IsMenu ? PrimaryAction.Activate : PrimaryAction.Select;

    public virtual bool IsSelectableBy(Interactor interactor) => true;

    /// <summary>The point of this object that the interactor holds or would hold.</summary>
    public virtual Transform GetAttachTransform(Interactor interactor) => Transform;

    /// <summary>
    /// Makes <see cref="Colliders"/> the ones that stand for this interactable. Holds go on unbroken.
    /// </summary>
    public void RegisterColliders()
    {
        ReleaseColliders();
        if (IsActiveAndEnabled)
        {
            _registered.AddRange(Colliders.Where(collider => InteractionManager.TryClaim(collider, this)));
        }
    }

    /// <summary>Makes every interactor that holds this let go.</summary>
    public void EndSelections()
    {
        while (IsSelected)
        {
            _selecting[0].EndSelection();
        }
    }

    public bool TryGetClosestPoint(Vector3 position, out Vector3 closest)
    {
        closest = default;
        var shortest = float.PositiveInfinity;
        foreach (var collider in Colliders)
        {
            if (collider.IsActiveAndEnabled && collider.ClosestPoint(position) is var point
                && Vector3.DistanceSquared(point, position) is var distance && distance < shortest)
            {
                (closest, shortest) = (point, distance);
            }
        }

        return float.IsFinite(shortest);
    }

    internal void EnterHover(Interactor interactor)
    {
        _hovering.Add(interactor);
        Notify(OnHoverEntered, interactor);
    }

    internal void ExitHover(Interactor interactor)
    {
        _hovering.Remove(interactor);
        Notify(OnHoverExited, interactor);
    }

    internal void PrepareSelect(Interactor interactor)
    {
        if (SelectMode == SelectMode.Single)
        {
            EndSelections();
        }

        Notify(OnSelectEntering, interactor);
    }

    internal void EnterSelect(Interactor interactor)
    {
        _selecting.Add(interactor);
        Notify(OnSelectEntered, interactor);
    }

    internal void ExitSelect(Interactor interactor)
    {
        _selecting.Remove(interactor);
        Notify(OnSelectExiting, interactor);
        Notify(OnSelectExited, interactor);
    }

    internal void Activate(Interactor interactor) => Notify(OnActivated, interactor);

    internal void Deactivate(Interactor interactor) => Notify(OnDeactivated, interactor);

    protected override void OnAwake()
    {
        if (Colliders.Count == 0)
        {
            Colliders.AddRange(SceneObject.FindAllInChildren<Collider>().Where(collider => !collider.IsTrigger));
        }
    }

    protected override void OnEnable() => RegisterColliders();

    protected override void OnDisable()
    {
        ReleaseColliders();
        foreach (var interactor in InteractionManager.Interactors)
        {
            interactor.Forget(this);
        }
    }

    protected virtual void OnHoverEntered(InteractionEvent args) => HoverEntered?.Invoke(args);

    protected virtual void OnHoverExited(InteractionEvent args) => HoverExited?.Invoke(args);

    /// <summary>Runs before the interactor is among <see cref="SelectingInteractors"/>.</summary>
    protected virtual void OnSelectEntering(InteractionEvent args)
    {
    }

    protected virtual void OnSelectEntered(InteractionEvent args)
    {
        if (_selecting.Count == 1)
        {
            FirstSelectEntered?.Invoke(args);
        }

        SelectEntered?.Invoke(args);
    }

    /// <summary>Runs when the interactor has let go, before anyone is told.</summary>
    protected virtual void OnSelectExiting(InteractionEvent args)
    {
    }

    protected virtual void OnSelectExited(InteractionEvent args)
    {
        SelectExited?.Invoke(args);
        if (!IsSelected)
        {
            LastSelectExited?.Invoke(args);
        }
    }

    protected virtual void OnActivated(InteractionEvent args) => Activated?.Invoke(args);

    protected virtual void OnDeactivated(InteractionEvent args) => Deactivated?.Invoke(args);

    // A failing listener must not leave the two sides disagreeing about who holds what.
    private void Notify(Action<InteractionEvent> handler, Interactor interactor) =>
        Callbacks.Invoke(() => handler(new InteractionEvent(interactor, this)));

    private void ReleaseColliders()
    {
        _registered.ForEach(collider => InteractionManager.Release(collider, this));
        _registered.Clear();
    }
}
