using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads a whole file that someone else named: a plain file only, never more than a given number of bytes, and, given
/// a folder, only a file that lies inside it once every link on the way has been followed.
/// </summary>
public static partial class BoundedFile
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int NoControllingTerminal = 0x100;
    private const int CloseOnExec = 0x80000;
    private const int NoFollow = 0x20000;
    private const int EmptyPath = 0x1000;
    private const int SymbolicLinkNoFollow = 0x100;
    private const int WorkingFolder = -100;
    private const uint WantType = 0x1;
    private const uint WantNode = 0x100;
    private const int LongestPath = 4096;

    // The layout of the kernel's extended status is the same on every architecture.
    private const int StatusLength = 256;
    private const int ModeOffset = 28;
    private const int NodeOffset = 32;
    private const int DeviceOffset = 136;
    private const int TypeBits = 0xF000;
    private const int PlainFileType = 0x8000;
    private const int ChunkSize = 1 << 20;

    /// <summary>The bytes of the file.</summary>
    /// <param name="mostBytes">A larger file is refused before anything of it is read.</param>
    /// <param name="folder">The file has to be in this folder or below it; null allows any place.</param>
    /// <exception cref="IOException">The file cannot or may not be read; the message says why in words.</exception>
    public static byte[] Read(string path, long mostBytes, string? folder = null)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("Files from outside are read on Linux only.");
        }

        var name = Path.GetFileName(path);

        // Where the path leads, and what lies there, are settled before anything is opened: opening a device or a
        // pipe is noticed at its other end, and may set it off. What is opened then is that place itself, with no
        // link to follow, and it has to be the very file that was looked at, or it was swapped in between.
        var real = RealPath(path, $"{name} cannot be opened");
        var (type, node) = StatusOf(real, name);
        if (type != PlainFileType)
        {
            throw new IOException($"{name} is not a plain file.");
        }

        if (folder is not null && !IsWithin(real, RealPath(folder, $"The folder {folder} cannot be found")))
        {
            throw new IOException($"{name} lies outside the folder {folder}.");
        }

        // Opened without waiting all the same, so that a pipe that takes the file's place cannot hold the reader.
        var descriptor = Open(real, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec | NoFollow);
        if (descriptor < 0)
        {
            throw new IOException($"{name} cannot be opened: {Marshal.GetLastPInvokeErrorMessage()}.");
        }

        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (StatusOf(descriptor) != (type, node))
        {
            throw new IOException($"{name} changed while it was opened.");
        }

        var length = RandomAccess.GetLength(handle);
        return length <= mostBytes ? ReadAll(handle, name, length, mostBytes) : throw TooLarge(name, mostBytes);
    }

    /// <summary>A size in the units that people read.</summary>
    public static string Describe(long bytes) => bytes switch
    {
        >= 1L << 30 when bytes % (1L << 30) == 0 => $"{bytes >> 30} GB",
        >= 1L << 20 => $"{bytes >> 20} MB",
        >= 1L << 10 => $"{bytes >> 10} kB",
        _ => $"{bytes} bytes",
    };

    private static IOException TooLarge(string name, long mostBytes) =>
        new($"{name} is larger than {Describe(mostBytes)}, the most that is read of it.");

    // A file that grows while it is read is cut off at the bound too, and never makes the buffer grow past it.
    private static byte[] ReadAll(SafeFileHandle handle, string name, long length, long mostBytes)
    {
        var buffer = GC.AllocateUninitializedArray<byte>((int)Math.Min(length, Array.MaxLength));
        var filled = 0;
        while (filled < buffer.Length && RandomAccess.Read(handle, buffer.AsSpan(filled), filled) is > 0 and var count)
        {
            filled += count;
        }

        Span<byte> probe = stackalloc byte[1];
        if (filled == buffer.Length && RandomAccess.Read(handle, probe, filled) > 0)
        {
            throw length < mostBytes ? new IOException($"{name} changed while it was read.") : TooLarge(name, mostBytes);
        }

        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    // The kind of a file and the device and number of its node, which name it whatever its path.
    private static (int Type, (uint Major, uint Minor, ulong Number) Node) StatusOf(string path, string name) =>
        StatusOf(WorkingFolder, path, SymbolicLinkNoFollow)
        ?? throw new IOException($"{name} cannot be examined: {Marshal.GetLastPInvokeErrorMessage()}.");

    private static (int Type, (uint Major, uint Minor, ulong Number) Node) StatusOf(int descriptor) =>
        StatusOf(descriptor, "", EmptyPath)
        ?? throw new IOException($"A file cannot be examined: {Marshal.GetLastPInvokeErrorMessage()}.");

    private static (int Type, (uint, uint, ulong) Node)? StatusOf(int folder, string path, int flags)
    {
        Span<byte> status = stackalloc byte[StatusLength];
        if (StatusOf(folder, path, flags, WantType | WantNode, ref MemoryMarshal.GetReference(status)) != 0)
        {
            return null;
        }

        var type = BinaryPrimitives.ReadUInt16LittleEndian(status[ModeOffset..]) & TypeBits;
        var device = (BinaryPrimitives.ReadUInt32LittleEndian(status[DeviceOffset..]),
            BinaryPrimitives.ReadUInt32LittleEndian(status[(DeviceOffset + sizeof(uint))..]));
        return (type, (device.Item1, device.Item2, BinaryPrimitives.ReadUInt64LittleEndian(status[NodeOffset..])));
    }

    /// <param name="failure">What is said when the path leads nowhere, before the reason.</param>
    private static string RealPath(string path, string failure)
    {
        var resolved = new byte[LongestPath];
        return ResolvePath(Path.GetFullPath(path), resolved) == 0
            ? throw new IOException($"{failure}: {Marshal.GetLastPInvokeErrorMessage()}.")
            : Encoding.UTF8.GetString(resolved, 0, Array.IndexOf(resolved, (byte)0));
    }

    private static bool IsWithin(string path, string folder) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatusOf(int descriptor, string path, int flags, uint mask, ref byte status);

    [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint ResolvePath(string path, byte[] resolved);
}
