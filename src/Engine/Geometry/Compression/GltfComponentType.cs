namespace Engine.Geometry;

/// <summary>The number types of a model's accessors, by the numbers that the file gives them.</summary>
internal enum GltfComponentType
{
    Byte = 5120,
    UnsignedByte = 5121,
    Short = 5122,
    UnsignedShort = 5123,
    UnsignedInt = 5125,
    Float = 5126,
}
