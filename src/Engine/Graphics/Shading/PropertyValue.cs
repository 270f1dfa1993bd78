namespace Engine.Graphics;

/// <summary>A value of any <see cref="PropertyKind"/>: numbers are in the vector, all else in the reference.</summary>
/// <param name="IsColor">Whether the vector is an sRGB colour, which the shader receives as linear light.</param>
internal readonly record struct PropertyValue(
    PropertyKind Kind, Vector4 Vector = default, object? Reference = null, bool IsColor = false);
