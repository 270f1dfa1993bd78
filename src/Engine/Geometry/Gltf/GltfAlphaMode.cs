namespace Engine.Geometry;

/// <summary>What the alpha of a material's base colour means.</summary>
public enum GltfAlphaMode
{
    Opaque,
    Mask,
    Blend,
}
