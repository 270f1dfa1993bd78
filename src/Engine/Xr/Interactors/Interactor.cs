using Engine.Physics;

namespace Engine.Xr;

/// <summary>
/// A part of a hand that finds one interactable at a time, and hovers over, selects and activates it.
/// </summary>
public abstract class Interactor : Component
{
    private Interactable? _activated;

    public Handedness Handedness { get; init; }

    public LayerMask InteractionLayers { get; set; } = LayerMask.Of(0);

    public List<ISelectFilter> SelectFilters { get; } = [];

    public InteractionGroup? Group { get; internal set; }

    public Interactable? Hovered { get; private set; }

    public Interactable? Selected { get; private set; }

    public bool HasHover => Hovered is not null;

    public bool HasSelection => Selected is not null;

    /// <summary>What an activation would go to: the thing held, else the thing hovered over.</summary>
    public Interactable? ActivateTarget => CanActivate ? Selected ?? Hovered : null;

    public virtual bool CanActivate => true;

    /// <summary>The point that whatever is held should follow.</summary>
    public virtual Transform AttachTransform => Transform;

    /// <summary>Another member of the group is acting.</summary>
    public bool IsBlocked => Group?.ActiveInteractor is { } active && active != this;

    internal bool IsBusy => HasSelection || _activated is not null;

    internal virtual bool WantsToAct => Target is not null;

    /// <summary>An interactor that belongs to no hand is free to do everything.</summary>
    public HandTracking Tracking =>
        Handedness == Handedness.None ? HandTracking.Full : XrHand.Of(Handedness).State.Tracking;

    private protected Interactable? Target { get; private set; }

    internal void Look() => Target = FindTarget();

    internal void Act()
    {
        // What was found may have been disabled since, by a handler of another interactor's event.
        var target = IsBlocked || Target is not { IsActiveAndEnabled: true } ? null : Target;

        // Endings come first, so that a button let go in the frame of leaving still ends on what it began on.
        EndInteractions();
        if (target != Hovered)
        {
            EndHover();
            Hovered = target;
            target?.EnterHover(this);
        }

        BeginInteractions();
    }

    internal void Forget(Interactable interactable)
    {
        if (_activated == interactable)
        {
            EndActivation();
        }

        if (Selected == interactable)
        {
            EndSelection();
        }

        if (Hovered == interactable)
        {
            EndHover();
        }
    }

    internal void EndSelection()
    {
        if (Selected is { } selected)
        {
            Selected = null;
            selected.ExitSelect(this);
        }
    }

    protected override void OnEnable() => InteractionManager.Add(this);

    protected override void OnDisable()
    {
        InteractionManager.Remove(this);
        EndActivation();
        EndSelection();
        EndHover();
    }

    private protected abstract Interactable? FindTarget();

    private protected abstract void EndInteractions();

    private protected abstract void BeginInteractions();

    /// <summary>Runs just before a selection begins, to put the attach transform in place.</summary>
    private protected virtual void PrepareAttach()
    {
    }

    private protected virtual bool CanReach(Interactable target) =>
        target.InteractionLayers.Overlaps(InteractionLayers);

    private protected Interactable? TargetOf(Collider collider) =>
        InteractionManager.FindOwner(collider) is { } owner && CanReach(owner) ? owner : null;

    /// <summary>What the collider belongs to, if this interactor could hover it: a hand that holds a tool hovers few.</summary>
    internal Interactable? ReachableOwnerOf(Collider collider) => TargetOf(collider);

    private protected void TrySelectHovered()
    {
        if (HasSelection || Hovered is not { } target
            || !Passes(SelectFilters, target) || !Passes(target.SelectFilters, target) || !target.IsSelectableBy(this))
        {
            return;
        }

        PrepareAttach();
        target.PrepareSelect(this);

        // Filters and hooks run the application's code, which may have closed the very thing that was to be held.
        if (Hovered == target)
        {
            Selected = target;
            target.EnterSelect(this);
        }
    }

    private protected void BeginActivation()
    {
        _activated = ActivateTarget;
        _activated?.Activate(this);
    }

    private protected void EndActivation()
    {
        var activated = _activated;
        _activated = null;
        activated?.Deactivate(this);
    }

    private bool Passes(List<ISelectFilter> filters, Interactable target) =>
        filters.TrueForAll(filter => !filter.CanProcess || filter.Process(this, target));

    private void EndHover()
    {
        var hovered = Hovered;
        Hovered = null;
        hovered?.ExitHover(this);
    }
}
