using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Graphics;

namespace Harness;

/// <summary>
/// Writes small glTF models. Numbers go into the file as they are given, so they are in glTF's own space.
/// </summary>
public sealed class TestModel
{
    private const int Float = 5126;
    private const int UnsignedInt = 5125;

    private readonly MemoryStream _buffer = new();

    /// <summary>The whole document, for whatever the methods do not cover.</summary>
    public JsonObject Json { get; } = Parse(
        "{ 'asset': { 'version': '2.0' }, 'scene': 0, 'scenes': [{ 'name': 'Model' }] }");

    public byte[] Buffer => _buffer.ToArray();

    /// <summary>Reads JSON in which single quotes stand for double ones.</summary>
    public static JsonObject Parse(string json) => JsonNode.Parse(json.Replace('\'', '"'))!.AsObject();

    /// <summary>Appends an entry to one of the document's lists, and returns its index.</summary>
    public int Add(string list, string json) => Append(Json, list, Parse(json));

    /// <summary>Adds those of the mesh's channels that are not empty, as one primitive.</summary>
    public int AddMesh(Mesh mesh, int? material = null, int mode = 4)
    {
        var attributes = new JsonObject { ["POSITION"] = AddAccessor(mesh.Positions, "VEC3", Float) };
        var primitive = new JsonObject { ["attributes"] = attributes, ["mode"] = mode };
        SetIfAny(attributes, "NORMAL", AddAccessor(mesh.Normals, "VEC3", Float));
        SetIfAny(attributes, "TEXCOORD_0", AddAccessor(mesh.Uv0, "VEC2", Float));
        SetIfAny(primitive, "indices", AddAccessor(mesh.Indices, "SCALAR", UnsignedInt));
        SetIfAny(primitive, "material", material);
        return Append(Json, "meshes", new JsonObject { ["primitives"] = new JsonArray(primitive) });
    }

    public int AddBox(float width = 1, float height = 1, float depth = 1, int? material = null) =>
        AddMesh(new MeshBuilder().Box(width, height, depth).Build(), material);

    public int AddTexture(Texture2D picture)
    {
        var image = Add(
            "images", $"{{ 'mimeType': 'image/png', 'bufferView': {AddView(ImageCodec.EncodePng(picture))} }}");
        return Add("textures", $"{{ 'source': {image} }}");
    }

    /// <summary>Gives the model its one light, and returns the members of a node that shows it.</summary>
    public string SetLight(string json)
    {
        Json["extensionsUsed"] = new JsonArray("KHR_lights_punctual");
        Json["extensions"] = Parse($"{{ 'KHR_lights_punctual': {{ 'lights': [{json}] }} }}");
        return "'extensions': { 'KHR_lights_punctual': { 'light': 0 } }";
    }

    /// <param name="parent">Without one the node is at the top of the scene.</param>
    /// <param name="members">Further members of the node, such as <c>'scale': [1, 2, 1]</c>.</param>
    public int AddNode(string name, int? parent = null, int? mesh = null, Vector3 at = default, string members = "")
    {
        var node = Parse($"{{ {members} }}");
        node["name"] = name;
        SetIfAny(node, "mesh", mesh);
        if (at != default)
        {
            node["translation"] = new JsonArray(at.X, at.Y, at.Z);
        }

        var index = Append(Json, "nodes", node);
        _ = parent is { } holder
            ? Append(Json["nodes"]![holder]!, "children", index)
            : Append(Json["scenes"]![0]!, "nodes", index);
        return index;
    }

    /// <summary>The model as JSON, with its buffer at the address or else inside.</summary>
    public byte[] ToGltf(string? bufferUri = null) =>
        Serialize(bufferUri ?? $"data:application/octet-stream;base64,{Convert.ToBase64String(Buffer)}");

    public byte[] ToGlb()
    {
        var json = Serialize(bufferUri: null);
        json = [.. json, .. "   "u8[..(-json.Length & 3)]];
        byte[] chunks = [.. Word(json.Length), .. "JSON"u8, .. json, .. Word(Buffer.Length), .. "BIN\0"u8, .. Buffer];
        return [.. "glTF"u8, .. Word(2), .. Word(12 + chunks.Length), .. chunks];

        static byte[] Word(int value) => BitConverter.GetBytes(value);
    }

    private static int Append(JsonNode holder, string list, JsonNode entry)
    {
        var entries = (holder[list] ??= new JsonArray()).AsArray();
        entries.Add(entry);
        return entries.Count - 1;
    }

    private static void SetIfAny(JsonObject holder, string name, int? value)
    {
        if (value is not null)
        {
            holder[name] = value;
        }
    }

    private byte[] Serialize(string? bufferUri)
    {
        var json = Json.DeepClone();
        if (_buffer.Length > 0)
        {
            var uri = bufferUri is null ? "" : $", 'uri': '{bufferUri}'";
            Append(json, "buffers", Parse($"{{ 'byteLength': {_buffer.Length}{uri} }}"));
        }

        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    /// <summary>Appends the bytes to the buffer, padded to whole words, and returns the index of their view.</summary>
    public int AddView(ReadOnlySpan<byte> bytes, int stride = 0)
    {
        var view = Add(
            "bufferViews", $"{{ 'buffer': 0, 'byteOffset': {_buffer.Length}, 'byteLength': {bytes.Length} }}");
        if (stride > 0)
        {
            Json["bufferViews"]![view]!["byteStride"] = stride;
        }

        _buffer.Write(bytes);
        _buffer.Write(new byte[-bytes.Length & 3]);
        return view;
    }

    /// <summary>Adds the values as they are, as an accessor of the given kind; null when there are none.</summary>
    /// <param name="type">Such as <c>VEC3</c>; the values' count is their number divided by its components.</param>
    /// <param name="componentType">The file's number of the type, such as 5122 for a signed 16-bit integer.</param>
    /// <param name="stride">From one element to the next, in bytes, where the values hold more than elements.</param>
    public int? AddAccessor<T>(T[] values, string type, int componentType, bool normalized = false, int stride = 0)
        where T : unmanaged
    {
        if (values.Length == 0)
        {
            return null;
        }

        var components = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, _ => 16 };
        var bytes = MemoryMarshal.AsBytes(values.AsSpan());
        var count = stride > 0 ? bytes.Length / stride
            : typeof(T).IsPrimitive ? values.Length / components : values.Length;
        var view = AddView(bytes, stride);
        return Add(
            "accessors",
            $"{{ 'bufferView': {view}, 'count': {count}, 'type': '{type}', "
            + $"'componentType': {componentType}, 'normalized': {(normalized ? "true" : "false")} }}");
    }
}
