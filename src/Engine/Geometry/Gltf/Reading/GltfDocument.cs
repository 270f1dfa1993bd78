using System.Text;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Engine.Geometry;

/// <summary>
/// A model's JSON, made fit for the parser. That opens files by itself, blocks while it does, follows loops of nodes
/// and refuses whole models over parts that we have no use for, so it is handed only what has been vetted and fetched.
/// </summary>
internal sealed class GltfDocument
{
    // Everything that handles a tree recurses.
    private const int DeepestNesting = 128;

    private static readonly string[] HarmlessExtensionPrefixes =
    [
        "KHR_materials_", "KHR_texture_transform", "KHR_lights_", "KHR_mesh_quantization", "KHR_animation_pointer",
        "KHR_xmp", "EXT_lights_", "EXT_texture_webp",
    ];

    private readonly JsonObject _json;
    private readonly Dictionary<string, ArraySegment<byte>> _resources = [];
    private readonly Dictionary<string, (string Key, Uri Uri)> _external = [];
    private readonly GltfResources _reader;

    public GltfDocument(byte[] file, Uri location)
    {
        if (file.Length > GltfFile.MostBytes)
        {
            throw new InvalidDataException($"The model is larger than {GltfResources.Limit}.");
        }

        _reader = new GltfResources(location, GltfFile.MostBytes - file.Length);
        _json = JsonNode.Parse(GltfFile.ReadJson(file))!.AsObject();
        VerifyExtensions();
        VerifyHierarchy();
        if (_json["scene"] is null)
        {
            throw new InvalidDataException("The model has no default scene.");
        }

        DropWhatIsNotShown();
        string? binaryChunk = null;
        foreach (var holder in Each("buffers").Concat(Each("images").Where(image => image.ContainsKey("uri"))))
        {
            holder["uri"] = (string?)holder["uri"] is { } uri
                ? Register(uri)
                : binaryChunk ??= Add(GltfFile.ReadBinaryChunk(file));
        }
    }

    public async Task FetchResourcesAsync(IGltfDownloadProvider downloads)
    {
        foreach (var (key, uri) in _external.Values)
        {
            _resources[key] = await _reader.ReadAsync(uri, downloads);
        }
    }

    public ModelRoot Parse()
    {
        // Strict validation refuses many usable files; the readers check what they rely on.
        var context = ReadContext.Create(key => _resources[key]);
        context.Validation = ValidationMode.Skip;
        return context.ReadTextSchema2(new MemoryStream(Encoding.UTF8.GetBytes(_json.ToJsonString())));
    }

    private IEnumerable<JsonObject> Each(string list) => _json[list]?.AsArray().Select(item => item!.AsObject()) ?? [];

    private void VerifyExtensions()
    {
        var lacking = (_json["extensionsRequired"]?.AsArray().GetValues<string>() ?? [])
            .Where(name => !HarmlessExtensionPrefixes.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal)))
            .ToList();
        if (lacking.Count > 0)
        {
            throw new InvalidDataException(
                $"The model needs an extension that is not supported: {string.Join(", ", lacking)}.");
        }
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

    private void DropWhatIsNotShown()
    {
        Array.ForEach(["extensionsRequired", "animations", "skins", "cameras"], name => _json.Remove(name));
        foreach (var node in Each("nodes"))
        {
            node.Remove("skin");
            node.Remove("camera");
        }

        foreach (var material in Each("materials"))
        {
            material.Remove("extensions");
        }
    }

    private string Register(string reference)
    {
        if (GltfResources.TryDecodeData(reference, out var data))
        {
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
