namespace Engine.Xr;

/// <summary>The interactors of one hand, of which only one acts at a time.</summary>
public sealed class InteractionGroup : Component
{
    /// <summary>In order of priority.</summary>
    public required IReadOnlyList<Interactor> Members { get; init; }

    /// <summary>
    /// The member that is in the middle of something, else the first that has a target; null if none has.
    /// </summary>
    public Interactor? ActiveInteractor { get; private set; }

    internal void ChooseActive()
    {
        if (ActiveInteractor is { IsActiveAndEnabled: true, IsBusy: true })
        {
            return;
        }

        ActiveInteractor = null;
        for (var i = 0; i < Members.Count && ActiveInteractor is null; i++)
        {
            ActiveInteractor = Members[i] is { IsActiveAndEnabled: true, WantsToAct: true } ? Members[i] : null;
        }
    }

    protected override void OnEnable() => Enlist(this);

    protected override void OnDisable()
    {
        ActiveInteractor = null;
        Enlist(null);
    }

    private void Enlist(InteractionGroup? group)
    {
        foreach (var member in Members)
        {
            member.Group = group;
        }
    }
}
