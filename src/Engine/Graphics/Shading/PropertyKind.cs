namespace Engine.Graphics;

/// <summary>The kinds of value that a shader property can have.</summary>
public enum PropertyKind
{
    Float,
    Int,

    /// <summary>Four numbers; colours are among these.</summary>
    Vector,
    Matrix,
    Texture,
    Buffer,
}
