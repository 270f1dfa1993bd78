namespace Engine.Graphics;

internal abstract class GpuMesh : IDisposable
{
    public abstract void Dispose();
}
