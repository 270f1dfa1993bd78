namespace Runtime.Player;

/// <summary>The outline in which the placement preview shows an item: the box of its size, or what fills that box.</summary>
public enum PlacementShape
{
    Box,

    /// <summary>Upright, round across the item's width and depth.</summary>
    Cylinder,

    Sphere,
}
