namespace Engine.Xr;

/// <summary>How many interactors can hold an interactable.</summary>
public enum SelectMode
{
    /// <summary>A second interactor takes it from the first.</summary>
    Single,

    Multiple,
}
