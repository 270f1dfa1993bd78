/*
 * Wraps one OpenGL buffer of fixed size, whose calls bind it to the copy targets first and so
 * leave the vertex and index bindings alone. Callers hold a device scope.
 */
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>A block of bytes on the device, all zero at first.</summary>
internal sealed unsafe class GpuBuffer : GpuObject
{
    private const BufferTargetARB Editing = BufferTargetARB.CopyWriteBuffer;

    public GpuBuffer(Device device, int size, bool isCounted = true)
        : base(device, isCounted)
    {
        (Name, Size) = (device.Gl.GenBuffer(), size);
        device.Gl.BindBuffer(Editing, Name);
        device.Gl.BufferData(Editing, (nuint)size, null, BufferUsageARB.DynamicCopy);
        // BufferData with null leaves the contents undefined; clearing with null writes zeros,
        // byte by byte, so any size works.
        device.Gl.ClearBufferData(GLEnum.CopyWriteBuffer, GLEnum.R8, GLEnum.Red, GLEnum.UnsignedByte, null);
    }

    public uint Name { get; }

    public int Size { get; }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        Device.Gl.BindBuffer(Editing, Name);
        Device.Gl.BufferSubData(Editing, 0, bytes);
    }

    /// <summary>
    /// Blocks until the device has finished writing the buffer, so GpuReadback calls it only once
    /// its fence has passed.
    /// </summary>
    public void Read(Span<byte> bytes)
    {
        Device.Gl.BindBuffer(Editing, Name);
        Device.Gl.GetBufferSubData(Editing, 0, bytes);
    }

    public void CopyFrom(GpuBuffer source)
    {
        Device.Gl.BindBuffer(BufferTargetARB.CopyReadBuffer, source.Name);
        Device.Gl.BindBuffer(Editing, Name);
        // The count is this buffer's size, so the source must be at least as large.
        Device.Gl.CopyBufferSubData(GLEnum.CopyReadBuffer, GLEnum.CopyWriteBuffer, 0, 0, (nuint)Size);
    }

    protected override void Delete() => Device.Gl.DeleteBuffer(Name);
}
