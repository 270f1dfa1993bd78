using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>
/// A copy from the device to memory that does not stall the frame. It takes the data as it is when requested and ends
/// in a later frame, or when polled. It ends with an error if there is no device or the device closes first.
/// </summary>
public sealed unsafe class GpuReadback
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private GpuBuffer? _staging;
    private nint _fence;

    private GpuReadback(int size, Action<Device, GpuBuffer> copy)
    {
        if (GraphicsDevice.Current is not { } device)
        {
            End(hasError: true);
            return;
        }

        using var scope = device.Enter();
        _staging = new GpuBuffer(device, size);
        copy(device, _staging);
        _fence = device.Gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        device.Gl.Flush();
        device.PendingReadbacks.Add(this);
    }

    public bool IsDone => _done.Task.IsCompleted;

    public bool HasError { get; private set; }

    /// <summary>Completes when the read-back ends, with an error or without.</summary>
    public Task Completion => _done.Task;

    /// <summary>The bytes that were read, a texture's bottom row first; empty until then.</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>Reads a texture, converted to the format. Values are not decoded or encoded on the way.</summary>
    public static GpuReadback Request(Texture texture, TextureFormat format, CubeFace face = default) =>
        new(checked(texture.Width * texture.Height * format.BytesPerPixel), (device, staging) =>
        {
            var source = GpuTexture.Of(device, texture);
            device.Gl.BindBuffer(BufferTargetARB.PixelPackBuffer, staging.Name);
            source.Read(format, face, null);
            device.Gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        });

    public static GpuReadback Request(ComputeBuffer buffer) =>
        new(buffer.Size, (device, staging) => staging.CopyFrom(buffer.On(device)));

    public ReadOnlySpan<T> As<T>()
        where T : unmanaged => MemoryMarshal.Cast<byte, T>(Data);

    /// <summary>Asks the device now rather than at the start of the next frame; returns <see cref="IsDone"/>.</summary>
    public bool Poll()
    {
        if (!IsDone && GraphicsDevice.Current is { } device)
        {
            Poll(device);
        }

        return IsDone;
    }

    internal static void Poll(Device device)
    {
        // Fences pass in order, so the first that has not passed ends the search.
        while (device.PendingReadbacks is [var oldest, ..])
        {
            using var scope = device.Enter();
            var status = device.Gl.ClientWaitSync(oldest._fence, 0u, 0);
            if (status == GLEnum.TimeoutExpired)
            {
                return;
            }

            device.PendingReadbacks.RemoveAt(0);
            device.Gl.DeleteSync(oldest._fence);
            if (status != GLEnum.WaitFailed)
            {
                oldest._staging!.Read(oldest.Data = new byte[oldest._staging.Size]);
            }

            oldest.End(hasError: status == GLEnum.WaitFailed);
        }
    }

    internal static void FailPending(Device device)
    {
        device.PendingReadbacks.ForEach(readback => readback.End(hasError: true));
        device.PendingReadbacks.Clear();
    }

    private void End(bool hasError)
    {
        HasError = hasError;
        _staging?.Dispose();
        _staging = null;
        _done.SetResult();
    }
}
