using System.Security.Cryptography;

namespace Portal;

/// <summary>Blobs as files named by their SHA-256. A file gets its name only when it is whole and checked.</summary>
internal sealed class BlobFiles
{
    private const string UploadExtension = ".upload";

    private readonly string _folder;

    public BlobFiles(string folder)
    {
        _folder = Directory.CreateDirectory(folder).FullName;
        Array.ForEach(Directory.GetFiles(_folder, $"*{UploadExtension}"), File.Delete);
    }

    public FileStream Open(string hash) => File.OpenRead(PathOf(hash));

    /// <summary>False, with nothing kept, if the content has another hash.</summary>
    public async Task<bool> TryStoreAsync(string hash, Stream content, CancellationToken cancellation)
    {
        var upload = Path.Combine(_folder, $"{Guid.NewGuid():N}{UploadExtension}");
        try
        {
            await using (var file = new FileStream(upload, FileMode.CreateNew, FileAccess.ReadWrite))
            {
                await content.CopyToAsync(file, cancellation);
                file.Position = 0;
                if (Convert.ToHexStringLower(await SHA256.HashDataAsync(file, cancellation)) != hash)
                {
                    return false;
                }

                file.Flush(flushToDisk: true);
            }

            File.Move(upload, PathOf(hash), overwrite: true);
            return true;
        }
        finally
        {
            File.Delete(upload);
        }
    }

    private string PathOf(string hash) => Path.Combine(_folder, $"{hash}.blob");
}
