using Engine.Graphics;

namespace Engine.Geometry;

/// <summary>Decides what a model's surfaces are drawn with.</summary>
public interface IGltfMaterialGenerator
{
    /// <summary>A new material for geometry that names none.</summary>
    Material GetDefaultMaterial();

    Material GenerateMaterial(GltfMaterial source);
}
