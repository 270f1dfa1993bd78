namespace Engine.Graphics;

internal abstract class GpuTexture : IDisposable
{
    public abstract void Dispose();
}
