using Engine.Graphics;

namespace Runtime.SharedUI;

/// <summary>What a tile of the library binds to, whether it stands for a group or for a placeable.</summary>
public sealed record PlaceableDisplay(Guid Guid, string Name, Texture? Icon);
