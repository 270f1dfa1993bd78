namespace Engine.Xr;

/// <summary>Has a say in each attempt to select: once for each press, before the interactable's own rules.</summary>
public interface ISelectFilter
{
    /// <summary>A filter that cannot process lets everything pass.</summary>
    bool CanProcess { get; }

    bool Process(Interactor interactor, Interactable interactable);
}
