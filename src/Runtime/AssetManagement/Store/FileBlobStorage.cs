using Engine;

namespace Runtime.AssetManagement;

/// <summary>
/// One file to a blob. A file gets its final name only when it is complete and on the disk, and it is checked against
/// its name each time it is read, since a disk can still lose or change it afterwards.
/// </summary>
internal sealed class FileBlobStorage : IBlobStorage
{
    private const string BlobFileExtension = ".blob";
    private const string TemporaryFolderName = "Temporary";
    private const string DamagedFolderName = "Damaged";

    // Hashing a blob this large would hold up the frame that read it.
    private const int LargestBlobHashedInline = 1 << 16;

    private readonly string _folder;
    private readonly string _temporaryFolder;

    /// <summary>Whatever a write that died halfway left in the temporary folder is deleted.</summary>
    public FileBlobStorage(string folder)
    {
        _folder = folder;
        _temporaryFolder = Directory.CreateDirectory(Path.Combine(folder, TemporaryFolderName)).FullName;
        Array.ForEach(Directory.GetFiles(_temporaryFolder), File.Delete);
    }

    public IEnumerable<string> Names =>
        Directory.GetFiles(_folder).Select(path => Path.GetFileNameWithoutExtension(path));

    public DateTime? CreationTimeOf(string name) =>
        new FileInfo(BlobPathFor(name)) is { Exists: true } file ? file.LastWriteTimeUtc : null;

    /// <exception cref="DamagedBlobException">The bytes are not those that the name stands for.</exception>
    public async Task<byte[]?> ReadAsync(string name, CancellationToken cancellation)
    {
        var path = BlobPathFor(name);
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            return null;
        }

        var version = (file.Length, file.LastWriteTimeUtc);
        byte[] data;
        try
        {
            data = await File.ReadAllBytesAsync(path, cancellation);
        }
        catch (FileNotFoundException)
        {
            // Deleted since it was looked for.
            return null;
        }

        if (BlobHash.FromHex(name) is not { Length: BlobHash.Length } hash || await HoldsAsync(data, hash))
        {
            return data;
        }

        // Another reader may have set the file aside meanwhile, and a sound copy may have taken its place, which must
        // not go the same way.
        file.Refresh();
        if (file.Exists && (file.Length, file.LastWriteTimeUtc) != version)
        {
            return await ReadAsync(name, cancellation);
        }

        throw new DamagedBlobException(name, file.Exists ? SetAside(name, path) : SetAsidePathFor(name));
    }

    public Task CreateAsync(string name, byte[] data, CancellationToken cancellation)
    {
        var path = BlobPathFor(name);
        return File.Exists(path) ? Task.CompletedTask : Task.Run(() => Write(path, data, cancellation), cancellation);
    }

    public bool Delete(string name)
    {
        var path = BlobPathFor(name);
        if (!File.Exists(path))
        {
            return false;
        }

        File.Delete(path);
        return true;
    }

    public bool IsSetAside(string name) => File.Exists(SetAsidePathFor(name)) && !File.Exists(BlobPathFor(name));

    public void Clear() => Array.ForEach(Directory.GetFiles(_folder), File.Delete);

    private static async Task<bool> HoldsAsync(byte[] data, byte[] hash) =>
        BlobHash.Equal(
            hash,
            data.Length <= LargestBlobHashedInline
                ? BlobHash.Compute(data)
                : await Task.Run(() => BlobHash.Compute(data)));

    private string BlobPathFor(string name) => Path.Combine(_folder, name + BlobFileExtension);

    private string SetAsidePathFor(string name) => Path.Combine(_folder, DamagedFolderName, name + BlobFileExtension);

    // The file stays for whoever wants to look at it, but where no read or listing finds it again.
    private string SetAside(string name, string path)
    {
        var target = SetAsidePathFor(name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(path, target, overwrite: true);
        return target;
    }

    // The bytes reach the disk before the name does, and the name before the write counts as done; otherwise a power
    // cut can leave a file under its final name that is empty or short.
    private void Write(string path, byte[] data, CancellationToken cancellation)
    {
        var temporary = Path.Combine(_temporaryFolder, Guid.NewGuid().ToString());
        try
        {
            cancellation.ThrowIfCancellationRequested();
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            cancellation.ThrowIfCancellationRequested();
            File.Move(temporary, path, overwrite: false);
            FolderSync.Flush(_folder);
        }
        catch
        {
            File.Delete(temporary);

            // Another writer of the same blob may have finished first, which serves as well.
            if (!File.Exists(path))
            {
                throw;
            }
        }
    }
}
