namespace Engine;

/// <summary>Replaces files so that a crash leaves either the old content or the new, never a part.</summary>
public static class AtomicFile
{
    private const string LeftoverEnding = ".tmp";

    /// <summary>Deletes what writes of the file left when the process died before it could rename them.</summary>
    public static void DeleteLeftovers(string path) =>
        DeleteLeftovers(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path));

    /// <summary>Deletes what writes of any file in the folder left; for a folder that no other process uses.</summary>
    public static void DeleteLeftoversIn(string folder) => DeleteLeftovers(folder, "*");

    private static void DeleteLeftovers(string folder, string name)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var leftover in Directory.EnumerateFiles(folder, $"{name}.*{LeftoverEnding}").Where(IsLeftover))
        {
            File.Delete(leftover);
        }
    }

    // Only the names that Write gives its copies, so that nobody else's file is taken for one.
    private static bool IsLeftover(string path)
    {
        var name = Path.GetFileName(path.AsSpan())[..^LeftoverEnding.Length];
        var dot = name.LastIndexOf('.');
        return dot > 0 && name[(dot + 1)..] is { Length: 32 } id && Guid.TryParseExact(id, "N", out _);
    }

    /// <param name="isPrivate">Whether only the current user may read the file.</param>
    public static void Write(string path, ReadOnlySpan<byte> content, bool isPrivate = false)
    {
        var (temporary, stream) = CreateCopy(path, isPrivate);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            Replace(path, temporary);
        }
        catch when (File.Exists(temporary))
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>Replaces the file with what the callback writes, for content too large to be held whole.</summary>
    /// <param name="isPrivate">Whether only the current user may read the file.</param>
    public static void Write(string path, Action<FileStream> write, bool isPrivate = false)
    {
        var (temporary, stream) = CreateCopy(path, isPrivate);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            Replace(path, temporary);
        }
        catch when (File.Exists(temporary))
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>
    /// A new name beside the file for a copy of it, which is swept as a leftover if the process dies while the name is
    /// still there.
    /// </summary>
    public static string ScratchPathOf(string path) => $"{path}.{Guid.NewGuid():N}{LeftoverEnding}";

    private static (string Temporary, FileStream Stream) CreateCopy(string path, bool isPrivate)
    {
        var temporary = ScratchPathOf(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (isPrivate && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return (temporary, new FileStream(temporary, options));
    }

    private static void Replace(string path, string temporary)
    {
        File.Move(temporary, path, overwrite: true);
        FolderSync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
