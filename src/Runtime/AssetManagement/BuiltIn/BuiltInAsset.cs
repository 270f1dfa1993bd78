using Engine.Graphics;
using Runtime.AssetManagement.Assets;

namespace Runtime.AssetManagement;

/// <summary>A document that ships with the application. It may refer to no other asset and no external blob.</summary>
/// <param name="Guid">The asset's identity, as text.</param>
public sealed record BuiltInAsset(string Guid, SerializedAsset? Asset, Texture2D? Preview = null);
