using System.Runtime.InteropServices;

namespace Engine.Graphics;

/// <summary>
/// Memory on the device, zero at first, that shaders use as the storage block of the property's name.
/// </summary>
/// <param name="stride">The size of an element in bytes.</param>
public sealed class ComputeBuffer(int count, int stride) : Resource
{
    private GpuBuffer? _gpu;

    public int Size { get; } = checked(count * stride);

    public void SetData<T>(ReadOnlySpan<T> values)
        where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes.Length, Size, nameof(values));
        using var scope = GraphicsDevice.Enter();
        On(scope.Device).Write(bytes);
    }

    /// <summary>Waits for the device and reads the whole buffer.</summary>
    public T[] GetData<T>()
        where T : unmanaged
    {
        var bytes = new byte[Size];
        using var scope = GraphicsDevice.Enter();
        On(scope.Device).Read(bytes);
        return MemoryMarshal.Cast<byte, T>(bytes).ToArray();
    }

    internal GpuBuffer On(Device device)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        return _gpu is { IsAlive: true } ? _gpu : _gpu = new GpuBuffer(device, Size);
    }

    protected override void OnDestroy() => _gpu?.Dispose();
}
