namespace Engine.Geometry;

/// <summary>
/// Decides what a model's references may name, and reads them within one budget for the whole model. A model on this
/// device reads files of its own folder and below, and the web; a model from the web reads only the web.
/// </summary>
internal sealed class GltfResources(Uri location, long budget)
{
    private const string DataScheme = "data:";

    private long _budget = budget;

    /// <summary>What a reference that is not data names.</summary>
    /// <exception cref="InvalidDataException">It names something that the model may not read.</exception>
    public Uri Resolve(string reference)
    {
        if (!Uri.TryCreate(location, reference, out var uri))
        {
            throw new InvalidDataException($"The model refers to \"{reference}\", which is no address.");
        }

        if (IsWeb(uri))
        {
            return uri;
        }

        if (!location.IsFile || !uri.IsFile || uri.IsUnc || !IsWithin(uri.LocalPath, FolderOf(location)))
        {
            var allowed = location.IsFile ? "files beside it and web addresses" : "web addresses";
            throw new InvalidDataException($"The model refers to \"{reference}\", but it may refer only to {allowed}.");
        }

        return uri;
    }

    /// <summary>The bytes of a data address, which is decoded, never fetched.</summary>
    public static bool TryDecodeData(string reference, out byte[] content)
    {
        content = [];
        if (!reference.StartsWith(DataScheme, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var comma = reference.IndexOf(',');
        if (comma < 0)
        {
            throw new InvalidDataException("A data address of the model has no data.");
        }

        var header = reference.AsSpan(DataScheme.Length, comma - DataScheme.Length);
        var data = reference[(comma + 1)..];
        try
        {
            content = header.EndsWith(";base64", StringComparison.OrdinalIgnoreCase)
                ? Convert.FromBase64String(Uri.UnescapeDataString(data))
                : Unescape(data);
            return true;
        }
        catch (FormatException)
        {
            throw new InvalidDataException("A data address of the model is not valid base64.");
        }
    }

    // Escapes stand for bytes here, not for the characters of a text.
    private static byte[] Unescape(string data)
    {
        var bytes = new List<byte>(data.Length);
        for (var i = 0; i < data.Length; i++)
        {
            if (data[i] == '%' && i + 2 < data.Length && Uri.IsHexDigit(data[i + 1]) && Uri.IsHexDigit(data[i + 2]))
            {
                bytes.Add((byte)((Uri.FromHex(data[i + 1]) << 4) | Uri.FromHex(data[i + 2])));
                i += 2;
            }
            else
            {
                bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(data[i].ToString()));
            }
        }

        return [.. bytes];
    }

    /// <summary>Reads a resolved reference, off the main thread for a file.</summary>
    /// <exception cref="InvalidDataException">It cannot be read, or would take the model past its budget.</exception>
    public async Task<byte[]> ReadAsync(Uri uri, IGltfDownloadProvider downloads)
    {
        var name = uri.IsFile ? Path.GetFileName(uri.LocalPath) : uri.ToString();
        if (uri.IsFile && new FileInfo(uri.LocalPath) is { Exists: true } file && file.Length > _budget)
        {
            throw new InvalidDataException($"A part of the model, {name}, takes it past {Limit}.");
        }

        byte[] content;
        try
        {
            content = uri.IsFile
                ? await Task.Run(() => BoundedFile.Read(uri.LocalPath, _budget, FolderOf(location)))
                : await downloads.FetchAsync(uri, _budget);
        }
        catch (IOException exception)
        {
            throw new InvalidDataException($"A part of the model, {name}, cannot be read. {exception.Message}");
        }

        _budget -= content.Length <= _budget
            ? content.Length
            : throw new InvalidDataException($"A part of the model, {name}, takes it past {Limit}.");
        return content;
    }

    /// <summary>The bound in words, for messages.</summary>
    public static string Limit => $"{BoundedFile.Describe(GltfFile.MostBytes)}, the most that a model may have";

    private static bool IsWeb(Uri uri) => uri.Scheme is "http" or "https";

    private static string FolderOf(Uri model) => Path.GetDirectoryName(model.LocalPath) ?? "/";

    private static bool IsWithin(string path, string folder) =>
        Path.GetFullPath(path).StartsWith(
            Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
