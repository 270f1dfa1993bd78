namespace Engine.Geometry;

/// <summary>What the number types of a model's accessors take up.</summary>
internal static class GltfComponentTypeExtensions
{
    extension(GltfComponentType type)
    {
        public int Size() => type switch
        {
            GltfComponentType.Byte or GltfComponentType.UnsignedByte => 1,
            GltfComponentType.Short or GltfComponentType.UnsignedShort => 2,
            _ => 4,
        };
    }
}
