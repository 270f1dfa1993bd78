namespace Engine.Graphics;

/// <summary>Memory on the device that shaders read and write as a storage block.</summary>
public sealed class ComputeBuffer : Resource
{
}
