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
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int LongestPath = 4096;

    // The layout of the kernel's extended status is the same on every architecture.
    private const int StatusLength = 256;
    private const int ModeOffset = 28;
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

        // Opened without waiting, so that a pipe with no writer cannot hold the reader, and looked at only once open,
        // so that nothing can be swapped in between the look and the read.
        var descriptor = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (descriptor < 0)
        {
            throw new IOException($"{name} cannot be opened: {Marshal.GetLastPInvokeErrorMessage()}.");
        }

        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (TypeOf(descriptor) != PlainFileType)
        {
            throw new IOException($"{name} is not a plain file.");
        }

        if (folder is not null && !IsWithin(RealPathOf(descriptor), RealPath(folder)))
        {
            throw new IOException($"{name} lies outside the folder {folder}.");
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

    private static int TypeOf(int descriptor)
    {
        Span<byte> status = stackalloc byte[StatusLength];
        if (StatusOf(descriptor, "", EmptyPath, WantType, ref MemoryMarshal.GetReference(status)) != 0)
        {
            throw new IOException($"A file cannot be examined: {Marshal.GetLastPInvokeErrorMessage()}.");
        }

        return BinaryPrimitives.ReadUInt16LittleEndian(status[ModeOffset..]) & TypeBits;
    }

    // The kernel keeps the path by which an open file was finally reached, with every link resolved.
    private static string RealPathOf(int descriptor) =>
        new FileInfo($"/proc/self/fd/{descriptor}").LinkTarget
        ?? throw new IOException("The path of an open file cannot be found.");

    private static string RealPath(string folder)
    {
        var resolved = new byte[LongestPath];
        return ResolvePath(Path.GetFullPath(folder), resolved) == 0
            ? throw new IOException($"The folder {folder} cannot be found: {Marshal.GetLastPInvokeErrorMessage()}.")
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
