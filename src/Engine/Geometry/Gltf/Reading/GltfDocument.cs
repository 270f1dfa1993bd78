using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Graphics;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Engine.Geometry;

/// <summary>
/// A model's JSON, made fit for the parser. That opens files by itself, blocks while it does, follows loops of nodes
/// and refuses whole models over parts that we have no use for, so it is handed only what has been vetted and fetched.
/// </summary>
internal sealed class GltfDocument
{
    // Four channels of a byte, and about a third more for the smaller levels.
    private const long DecodedBytesPerPixel = 4 * 4 / 3;

    // Everything that handles a tree recurses.
    private const int DeepestNesting = 128;

    // Integers where the parser expects floats are read only when this is declared, used and required alike. Files
    // that use them without saying so are common, and there is no harm in saying so for one that does not.
    private const string Quantization = "KHR_mesh_quantization";

    // A texture that has no picture but one of this kind is taken only when the kind is required.
    private const string WebP = "EXT_texture_webp";

    // What the readers take from a model. Anything else a model uses is named once, and refused when required.
    private static readonly HashSet<string> ReadExtensions =
    [
        "KHR_lights_punctual", "KHR_materials_emissive_strength", "KHR_materials_transmission", "KHR_materials_volume",
        "KHR_mesh_quantization", "KHR_texture_transform", "EXT_mesh_gpu_instancing", "EXT_texture_webp",
        GltfDecompressor.Draco, GltfDecompressor.Meshopt, GltfDecompressor.StandardMeshopt,
    ];

    // Of a material's extensions, those that the material reader asks the parser for.
    private static readonly string[] ParsedMaterialExtensions = ["KHR_materials_transmission", "KHR_materials_volume"];

    private readonly JsonObject _json;
    private readonly Dictionary<string, ArraySegment<byte>> _resources = [];
    private readonly Dictionary<string, (string Key, Uri Uri)> _external = [];
    private readonly GltfResources _reader;
    private readonly List<string> _used;

    public GltfDocument(byte[] file, Uri location)
    {
        if (file.Length > GltfFile.MostBytes)
        {
            throw new InvalidDataException($"The model is larger than {GltfResources.Limit}.");
        }

        Budget.Take(file.Length, "the model's own bytes");
        _reader = new GltfResources(location, GltfFile.MostBytes - file.Length);
        CountJson(GltfJsonCensus.Of(GltfFile.ReadJsonBytes(file)));
        _json = JsonNode.Parse(GltfFile.ReadJson(file))!.AsObject();
        VerifyExtensions();
        VerifyHierarchy();
        ChooseScene();

        _used = [.. Names(_json["extensionsUsed"])];
        DropWhatIsNotShown();
        string? binaryChunk = null;
        foreach (var holder in Each("buffers").Concat(Each("images").Where(image => image.ContainsKey("uri"))))
        {
            holder["uri"] = (string?)holder["uri"] is { } uri
                ? Register(uri)
                : binaryChunk ??= Add(GltfFile.ReadBinaryChunk(file));
        }
    }

    // A tree of JSON takes many times what its text does, and a node becomes an object of the scene, so a small file of
    // empty values could take gigabytes before anything else is counted. Texts are cheap in the tree, but a data
    // address is held as text several times over while it is decoded.
    private void CountJson(GltfJsonCensus census)
    {
        Budget.Take(census.TextBytes * GltfBudget.ReadingBytesPerTextByte, "the texts of its JSON");
        Budget.Reserve(census.Values * GltfBudget.ImportBytesPerJsonValue, "the values of its JSON");
        Budget.Reserve(census.Nodes * GltfBudget.ImportBytesPerNode, "its nodes");
    }

    public async Task FetchResourcesAsync(IGltfDownloadProvider downloads)
    {
        foreach (var (key, uri) in _external.Values)
        {
            _resources[key] = await _reader.ReadAsync(uri, downloads);
            Budget.Take(_resources[key].Count, "the files that it refers to");
        }
    }

    /// <summary>The extensions that the model uses and the readers do not, in the file's order.</summary>
    public IReadOnlyList<string> IgnoredExtensions { get; private set; } = [];

    /// <summary>What the reading has held so far: the files, the unpacked data and the decoded images.</summary>
    public long HeldBytes => Budget.Held;

    /// <summary>What the reading, and the import that follows it, may still take.</summary>
    public GltfBudget Budget { get; } = new();

    public ModelRoot Parse()
    {
        // The images are counted from their headers before anything is unpacked, so that a model refused for their
        // sake has not taken the memory of its compressed data first. Each is counted once, as the readers decode
        // each image once in each colour space that its maps need. Pixels past the images' own bound are left to it,
        // which refuses them before any is decoded, in words that name that bound.
        var pixels = Math.Min(Each("images").Sum(PixelsOf), GltfMaterialReader.MostPixels);
        Budget.Take(pixels * DecodedBytesPerPixel, "the pixels of its decoded images");
        Budget.Reserve(pixels * (GltfBudget.ImportBytesPerPixel - DecodedBytesPerPixel), "its images");

        // Strict validation refuses many usable files; the readers check what they rely on.
        using (var decompressor = new GltfDecompressor(_json, BufferAt, AddBuffer, Budget))
        {
            decompressor.Decompress();
        }

        DeclareWhatIsCarried(_used);
        var context = ReadContext.Create(key => _resources[key]);
        context.Validation = ValidationMode.Skip;
        return context.ReadTextSchema2(new MemoryStream(Encoding.UTF8.GetBytes(_json.ToJsonString())));
    }

    private long PixelsOf(JsonObject image)
    {
        var (width, height) = ImageCodec.ReadSize(BytesOf(image));
        return (long)width * height;
    }

    // What cannot be found here is left for the parser to refuse.
    private ArraySegment<byte> BytesOf(JsonObject image)
    {
        if ((string?)image["uri"] is { } key)
        {
            return _resources.GetValueOrDefault(key);
        }

        var view = Each("bufferViews").ElementAtOrDefault((int?)image["bufferView"] ?? -1);
        var buffer = Each("buffers").ElementAtOrDefault((int?)view?["buffer"] ?? -1);
        if (view is null || (string?)buffer?["uri"] is not { } bufferKey
            || !_resources.TryGetValue(bufferKey, out var content))
        {
            return [];
        }

        var (offset, length) = ((long?)view["byteOffset"] ?? 0, (long?)view["byteLength"] ?? 0);
        return offset >= 0 && length >= 0 && offset + length <= content.Count
            ? content.Slice((int)offset, (int)length)
            : [];
    }

    private ArraySegment<byte> BufferAt(int index) =>
        Each("buffers").ElementAtOrDefault(index) is { } buffer && (string?)buffer["uri"] is { } key
            ? _resources[key]
            : throw new InvalidDataException($"The model has no buffer {index}.");

    private int AddBuffer(byte[] content)
    {
        var buffers = (_json["buffers"] ??= new JsonArray()).AsArray();
        buffers.Add(new JsonObject { ["uri"] = Add(content), ["byteLength"] = content.Length });
        return buffers.Count - 1;
    }

    private IEnumerable<JsonObject> Each(string list) => _json[list]?.AsArray().Select(item => item!.AsObject()) ?? [];

    private static IEnumerable<string> Names(JsonNode? list) =>
        list is JsonArray names ? names.Select(name => name?.GetValueKind() == JsonValueKind.String
            ? (string)name!
            : throw new InvalidDataException("An extension's name is not a text.")) : [];

    private void VerifyExtensions()
    {
        var required = Names(_json["extensionsRequired"]).Where(name => !ReadExtensions.Contains(name)).ToList();
        if (required.Count > 0)
        {
            throw new InvalidDataException(
                $"The model needs an extension that is not supported: {string.Join(", ", required.Distinct())}.");
        }

        IgnoredExtensions =
            [.. Names(_json["extensionsUsed"]).Where(name => !ReadExtensions.Contains(name)).Distinct()];
    }

    // A file need not name the scene to show. Exporters that write one scene often leave it unnamed, and users expect
    // to see it rather than be told that there is nothing to show; of several, the first is the one they mean.
    private void ChooseScene()
    {
        if (_json["scenes"] is not JsonArray { Count: > 0 })
        {
            throw new InvalidDataException("The model has no default scene, nor any scene to show.");
        }

        _json["scene"] ??= 0;
    }

    private void VerifyHierarchy()
    {
        var parents = new Dictionary<int, int>();
        foreach (var (parent, node) in Each("nodes").Index())
        {
            foreach (var child in node["children"]?.AsArray().GetValues<int>() ?? [])
            {
                if (!parents.TryAdd(child, parent))
                {
                    throw new InvalidDataException($"Node {child} has more than one parent.");
                }
            }
        }

        foreach (var node in parents.Keys)
        {
            for (var (ancestor, depth) = (node, 1); parents.TryGetValue(ancestor, out ancestor); depth++)
            {
                if (depth > DeepestNesting)
                {
                    throw new InvalidDataException(
                        $"Node {node} lies in a loop, or deeper than {DeepestNesting} levels.");
                }
            }
        }
    }

    /// <summary>What of the model moves, and is shown still in the pose that its nodes hold at rest.</summary>
    public IReadOnlyList<string> StillParts { get; private set; } = [];

    private void DropWhatIsNotShown()
    {
        StillParts = [.. new[] { "animations", "skins" }.Where(list => _json[list] is JsonArray { Count: > 0 })];
        Array.ForEach(
            ["extensionsUsed", "extensionsRequired", "animations", "skins", "cameras"], name => _json.Remove(name));
        foreach (var node in Each("nodes"))
        {
            node.Remove("skin");
            node.Remove("camera");
        }

        foreach (var material in Each("materials"))
        {
            if (material["extensions"] is JsonObject extensions)
            {
                foreach (var name in extensions.Select(extension => extension.Key).ToList())
                {
                    if (!ParsedMaterialExtensions.Contains(name))
                    {
                        extensions.Remove(name);
                    }
                }
            }
        }
    }

    // The parser wants the list of what is used to match what it finds, and refuses some of what it does not know.
    // Which extensions matter was settled before, so it is told of those that objects carry and those that we read.
    private void DeclareWhatIsCarried(IEnumerable<string> used)
    {
        var carried =
            new SortedSet<string>(used.Where(ReadExtensions.Contains), StringComparer.Ordinal) { Quantization };
        Collect(_json);
        _json["extensionsUsed"] = new JsonArray([.. carried.Select(name => JsonValue.Create(name))]);
        var required = new SortedSet<string>(StringComparer.Ordinal) { Quantization };
        foreach (var texture in Each("textures").Where(texture => !texture.ContainsKey("source")))
        {
            // A texture whose only pictures are of kinds that cannot be decoded makes the model unusable.
            var kinds = (texture["extensions"] as JsonObject ?? []).Select(extension => extension.Key).ToList();
            if (kinds.Contains(WebP))
            {
                required.Add(WebP);
            }
            else if (kinds.Count > 0)
            {
                throw new InvalidDataException(
                    $"The model needs an extension that is not supported: {string.Join(", ", kinds)}.");
            }
        }

        _json["extensionsRequired"] = new JsonArray([.. required.Select(name => JsonValue.Create(name))]);

        void Collect(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject members:
                    foreach (var (name, value) in members)
                    {
                        if (name == "extensions" && value is JsonObject extensions)
                        {
                            carried.UnionWith(extensions.Select(extension => extension.Key));
                        }

                        Collect(value);
                    }

                    break;
                case JsonArray items:
                    foreach (var item in items)
                    {
                        Collect(item);
                    }

                    break;
            }
        }
    }

    private string Register(string reference)
    {
        if (GltfResources.TryDecodeData(reference, out var data))
        {
            Budget.Take(data.Length, "the data that its addresses hold");
            return Add(data);
        }

        if (!_external.TryGetValue(reference, out var resource))
        {
            _external[reference] = resource = (Add([]), _reader.Resolve(reference));
        }

        return resource.Key;
    }

    private string Add(ArraySegment<byte> content)
    {
        var key = $"resource{_resources.Count}";

        // The parser takes offsets from the start of the array, whatever the segment.
        _resources.Add(key, content.Offset == 0 ? content : content.ToArray());
        return key;
    }
}
