namespace Runtime.AssetManagement;

/// <summary>One file to a blob. A file gets its final name only when it is complete.</summary>
internal sealed class FileBlobStorage(string folder) : IBlobStorage
{
    private const string BlobFileExtension = ".blob";

    private readonly string _temporaryFolder = Directory.CreateDirectory(Path.Combine(folder, "Temporary")).FullName;

    public IEnumerable<string> Names =>
        Directory.GetFiles(folder).Select(path => Path.GetFileNameWithoutExtension(path));

    public DateTime? CreationTimeOf(string name) =>
        new FileInfo(BlobPathFor(name)) is { Exists: true } file ? file.LastWriteTimeUtc : null;

    public async Task<byte[]?> ReadAsync(string name, CancellationToken cancellation)
    {
        var path = BlobPathFor(name);
        return File.Exists(path) ? await File.ReadAllBytesAsync(path, cancellation) : null;
    }

    public async Task CreateAsync(string name, byte[] data, CancellationToken cancellation)
    {
        var path = BlobPathFor(name);
        if (File.Exists(path))
        {
            return;
        }

        var temporary = Path.Combine(_temporaryFolder, Guid.NewGuid().ToString());
        try
        {
            await File.WriteAllBytesAsync(temporary, data, cancellation);
            File.Move(temporary, path, overwrite: false);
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

    public void Clear() => Array.ForEach(Directory.GetFiles(folder), File.Delete);

    private string BlobPathFor(string name) => Path.Combine(folder, name + BlobFileExtension);
}
