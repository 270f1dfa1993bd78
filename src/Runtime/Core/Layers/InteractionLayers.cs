namespace Runtime;

/// <summary>The layers that an interactor and an interactable must share to act on each other.</summary>
public static class InteractionLayers
{
    public const int Default = 0;

    /// <summary>Surfaces that can be aimed at to teleport or to align the world.</summary>
    public const int Teleport = 1;
}
