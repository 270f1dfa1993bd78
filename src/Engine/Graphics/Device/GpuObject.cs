namespace Engine.Graphics;

/// <summary>
/// Memory on the device. It is freed with its resource or, failing that, after the resource's collection.
/// </summary>
internal abstract class GpuObject : IDisposable
{
    private readonly int _weight;
    private bool _isDisposed;

    /// <param name="isCounted">False for the pipeline's own objects, which come and go as it sees fit.</param>
    protected GpuObject(Device device, bool isCounted = true)
    {
        Device = device;
        _weight = isCounted ? 1 : 0;
        device.ObjectCount += _weight;
    }

    ~GpuObject() => Device.Abandon(this);

    public bool IsAlive => !_isDisposed && !Device.IsClosed;

    protected Device Device { get; }

    public void Dispose()
    {
        if (IsAlive)
        {
            _isDisposed = true;
            using var scope = Device.Enter();
            Delete();
            Device.ObjectCount -= _weight;
        }

        GC.SuppressFinalize(this);
    }

    protected abstract void Delete();
}
