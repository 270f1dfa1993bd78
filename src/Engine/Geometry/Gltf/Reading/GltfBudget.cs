namespace Engine.Geometry;

/// <summary>
/// What one model's import may take: what its reading holds at once (the file and those it refers to, what its
/// compressed data unpacks to, and its decoded images) and what the import makes of its vertices, triangles and
/// pictures afterwards. Each part has a bound of its own; together they are held to
/// <see cref="GltfModel.MostImportBytes"/>.
/// </summary>
/// <remarks>
/// The costs after the reading were measured as the peaks of window imports, in units of 10^9 bytes, less the 0.46
/// of a model of two triangles: 2.25 for two images of 8192 by 8192; 4.00 for 3.6 million triangles of 10.8 million
/// vertices and 2.47 for 6.3 million triangles of 3.15 million vertices; and 3.24 for the two images with 0.74
/// million triangles of 2.2 million textured vertices; and 2.55 for 300 instances of one mesh of 22,500 vertices and
/// 44,400 triangles. Each cost is rounded up from what fits all of them.
/// <para>
/// The JSON's costs were measured the same way, less the 0.42 of a model of one empty node: 1.10 for 3 million empty
/// values that are no nodes (9 MB of file); 0.67 for 300,000 empty nodes that the scene shows, and more than 3.2 for
/// 3 million, stopped after ten minutes; and 1.85 for a data address of 200 MB of text that holds 150 MB, of which
/// the file and the decoded bytes are counted as they are.
/// </para>
/// </remarks>
internal sealed class GltfBudget
{
    /// <summary>What an import takes for a vertex: its channels, in the mesh, the stored copy and the loaded one.</summary>
    public const long ImportBytesPerVertex = 400;

    /// <summary>What an import takes for a triangle: its indices in every copy, its levels of detail and colliders.</summary>
    public const long ImportBytesPerTriangle = 200;

    /// <summary>What an import takes for a vertex that an instance of a mesh shows beyond the mesh's first.</summary>
    public const long ImportBytesPerShownVertex = 160;

    /// <summary>What an import takes for a triangle that an instance of a mesh shows beyond the mesh's first.</summary>
    public const long ImportBytesPerShownTriangle = 80;

    /// <summary>What an import takes for a pixel of an image: its decodings, their smaller levels and its upload.</summary>
    public const long ImportBytesPerPixel = 14;

    /// <summary>What an import takes for a value of the model's JSON: its tree, the parser's objects and their copies.</summary>
    public const long ImportBytesPerJsonValue = 400;

    /// <summary>What an import takes for a node beyond its JSON: the scene object that it becomes, with its parts.</summary>
    public const long ImportBytesPerNode = 1500;

    /// <summary>What the reading holds for a byte of the JSON's texts: its copies while a data address is decoded.</summary>
    public const long ReadingBytesPerTextByte = 8;

    private long _held;
    private long _reserved;

    /// <summary>What the reading itself holds, of what has been counted so far.</summary>
    public long Held => _held;

    /// <summary>Counts bytes that the reading takes, before they are taken.</summary>
    /// <param name="what">What takes them, as it ends a sentence: "its images".</param>
    /// <exception cref="InvalidDataException">They would take the import past the budget.</exception>
    public void Take(long bytes, string what)
    {
        _held += bytes;
        Check(what);
    }

    /// <summary>Counts bytes that the import will take once the model is read.</summary>
    /// <exception cref="InvalidDataException">They would take the import past the budget.</exception>
    public void Reserve(long bytes, string what)
    {
        _reserved += bytes;
        Check(what);
    }

    private void Check(string what)
    {
        if (_held + _reserved > GltfModel.MostImportBytes)
        {
            throw new InvalidDataException(
                $"The model needs more than {BoundedFile.Describe(GltfModel.MostImportBytes)} of memory, the most "
                + $"that one import may take, once {what} are counted.");
        }
    }
}
