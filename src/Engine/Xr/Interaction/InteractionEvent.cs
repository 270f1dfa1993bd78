namespace Engine.Xr;

/// <summary>The two sides of a hover, a selection or an activation.</summary>
public readonly record struct InteractionEvent(Interactor Interactor, Interactable Interactable);
