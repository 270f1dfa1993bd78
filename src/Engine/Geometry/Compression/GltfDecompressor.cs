/*
 * Rewrites a glTF model's JSON in place so that its accessors and buffer views point at unpacked
 * data. Decompress handles meshopt buffer views first and Draco primitives second, because a Draco
 * primitive reads its packed bytes through a buffer view that the first pass may have redirected.
 * Both paths slice the packed bytes from a buffer, run a decoder, hand the result to addBuffer,
 * patch the JSON and drop the extension that marked it as compressed. They share one running total
 * of unpacked bytes, and the decoders live from first use until Dispose.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Engine.Geometry;

/// <summary>
/// Unpacks a model's compressed buffer views and meshes into plain ones of its own, so that everything after this
/// reads the model as if it had never been compressed.
/// </summary>
/// <param name="bufferOf">The content of a buffer of the model, by its index.</param>
/// <param name="addBuffer">Adds a buffer with the content to the model, and returns its index.</param>
/// <param name="budget">What the model's reading holds, which the unpacked data joins.</param>
internal sealed class GltfDecompressor(
    JsonObject json, Func<int, ArraySegment<byte>> bufferOf, Func<byte[], int> addBuffer, GltfBudget budget)
    : IDisposable
{
    public const string Meshopt = "EXT_meshopt_compression";

    /// <summary>The same codecs, under the name that they were later standardised by.</summary>
    public const string StandardMeshopt = "KHR_meshopt_compression";
    public const string Draco = "KHR_draco_mesh_compression";

    // Compressed data packs tenfold and more, so a small file could ask for all of the memory.
    private const long MostUnpackedBytes = 1L << 30;

    // Vertex attributes start on whole words.
    private const int Alignment = 4;

    /// <summary>
    /// Null until the first view or primitive needs it, so a model that uses one codec, or none,
    /// doesn't load the other's module.
    /// </summary>
    private MeshoptDecoder? _meshopt;
    private DracoDecoder? _draco;
    /// <summary>
    /// Runs across both codecs and the whole model, so many small blocks meet the same limit as one
    /// large block.
    /// </summary>
    private long _unpackedBytes;

    public void Decompress()
    {
        foreach (var view in Each(json, "bufferViews"))
        {
            if ((ExtensionOf(view, Meshopt) ?? ExtensionOf(view, StandardMeshopt)) is { } packed)
            {
                UnpackView(view, packed);
            }
        }

        // A buffer that only stands in for unpacked data is no longer looked at.
        foreach (var buffer in Each(json, "buffers"))
        {
            RemoveExtension(buffer, Meshopt);
            RemoveExtension(buffer, StandardMeshopt);
        }

        // The query is lazy, yet unpacking may append to accessors and bufferViews while it runs:
        // it walks only meshes and their primitives, whose lists stay unchanged.
        foreach (var primitive in Each(json, "meshes").SelectMany(mesh => Each(mesh, "primitives")))
        {
            if (ExtensionOf(primitive, Draco) is { } packed)
            {
                UnpackPrimitive(primitive, packed);
            }
        }
    }

    public void Dispose()
    {
        _meshopt?.Dispose();
        _draco?.Dispose();
    }

    /// <summary>
    /// A list that is absent or not an array gives an empty sequence, and entries that aren't
    /// objects are passed over.
    /// </summary>
    private static IEnumerable<JsonObject> Each(JsonObject holder, string list) =>
        holder[list] is JsonArray items ? items.OfType<JsonObject>() : [];

    private static JsonObject? ExtensionOf(JsonObject holder, string name) =>
        holder["extensions"]?[name] as JsonObject;

    private static void RemoveExtension(JsonObject holder, string name)
    {
        if (holder["extensions"] is JsonObject extensions)
        {
            extensions.Remove(name);
        }
    }

    /// <summary>
    /// A negative, fractional or non-numeric value counts as absent: it takes the fallback, or
    /// throws where there is none. Offsets, lengths and counts read here are therefore never below
    /// zero.
    /// </summary>
    private static int NumberOf(JsonObject holder, string name, int? fallback = null) =>
        holder[name] is JsonValue value && value.TryGetValue<int>(out var number) && number >= 0
            ? number
            : fallback ?? throw new InvalidDataException($"Compressed data of the model lacks its {name}.");

    private static int ComponentsOf(string? type) => type switch
    {
        "SCALAR" => 1,
        "VEC2" => 2,
        "VEC3" => 3,
        "VEC4" or "MAT2" => 4,
        "MAT3" => 9,
        "MAT4" => 16,
        _ => throw new InvalidDataException($"An accessor has the unknown type '{type}'."),
    };

    /// <summary>
    /// Adding 3 and clearing the two lowest bits rounds up to a multiple of four: 6 becomes 9, then
    /// 8, while 8 becomes 11, then 8 again.
    /// </summary>
    private static int Aligned(int length) => (length + Alignment - 1) & ~(Alignment - 1);

    /// <summary>
    /// Checks the fixed limit before charging the budget; a total of exactly the limit still
    /// passes.
    /// </summary>
    private void Reserve(long bytes)
    {
        if ((_unpackedBytes += bytes) > MostUnpackedBytes)
        {
            throw new InvalidDataException(
                $"The model's compressed data unpacks to more than {MostUnpackedBytes} bytes.");
        }

        budget.Take(bytes, "what its compressed data unpacks to");
    }

    private ReadOnlySpan<byte> Slice(int buffer, int offset, int length)
    {
        var bytes = bufferOf(buffer);
        // The sum is taken as long because two large ints could wrap to a negative number and slip
        // past the comparison.
        return (long)offset + length <= bytes.Count
            ? bytes.AsSpan(offset, length)
            : throw new InvalidDataException($"Compressed data reaches beyond buffer {buffer}.");
    }

    private void UnpackView(JsonObject view, JsonObject packed)
    {
        var (count, stride) = (NumberOf(packed, "count"), NumberOf(packed, "byteStride"));
        // The size is declared up front, so it is charged before the decoder allocates anything.
        // Passing also proves that count times stride fits an int, as the decoder multiplies them.
        Reserve((long)count * stride);
        var source = Slice(
            NumberOf(packed, "buffer"), NumberOf(packed, "byteOffset", 0), NumberOf(packed, "byteLength"));
        _meshopt ??= new MeshoptDecoder();
        var unpacked = _meshopt.Decode(
            source, count, stride, (string?)packed["mode"] ?? "", (string?)packed["filter"] ?? "NONE");
        view["buffer"] = addBuffer(unpacked);
        view["byteOffset"] = 0;
        view["byteLength"] = unpacked.Length;
        RemoveExtension(view, Meshopt);
        RemoveExtension(view, StandardMeshopt);
    }

    // The accessors that the primitive names are given views of the unpacked data, in the types that they declare.
    private void UnpackPrimitive(JsonObject primitive, JsonObject packed)
    {
        var accessors = json["accessors"] as JsonArray ?? throw new InvalidDataException("The model has no accessors.");
        var view = Each(json, "bufferViews").ElementAtOrDefault(NumberOf(packed, "bufferView"))
            ?? throw new InvalidDataException("Compressed geometry names a buffer view that the model lacks.");
        var source = Slice(NumberOf(view, "buffer"), NumberOf(view, "byteOffset", 0), NumberOf(view, "byteLength"));
        // An attribute that the primitive itself doesn't name fails here, before any decoding. An
        // id that isn't an integer becomes -1 and goes to the decoder's lookup, which throws when
        // it finds nothing.
        var wanted = (packed["attributes"] as JsonObject ?? [])
            .Select(attribute => (
                Accessor: AccessorOf(primitive["attributes"]?[attribute.Key]),
                Id: attribute.Value is JsonValue id && id.TryGetValue<int>(out var number) ? number : -1))
            .ToList();
        var types = wanted.ConvertAll(attribute => (attribute.Id, Type: TypeOf(attribute.Accessor)));

        _draco ??= new DracoDecoder();
        var (indices, vertexCount, values) = _draco.Decode(source, types);
        // Unlike a meshopt view, the JSON isn't asked for the unpacked size here, so the charge
        // follows the decoding.
        Reserve(indices.Length * sizeof(uint) + values.Sum(value => (long)value.Length));

        var layout = new List<(JsonObject Accessor, byte[] Bytes, int Element, int Stride, int Count)>();
        // The unpacked points are not in the triangles' order, so a primitive that named no indices gets some.
        if (primitive["indices"] is null)
        {
            // Only the type is set; the component type, view and count are filled in below, as for
            // an accessor that was already there.
            accessors.Add(new JsonObject { ["type"] = "SCALAR" });
            primitive["indices"] = accessors.Count - 1;
        }

        var corners = AccessorOf(primitive["indices"]);
        // The decoder returns 32-bit indices, whatever width the accessor declared.
        corners["componentType"] = (int)GltfComponentType.UnsignedInt;
        layout.Add((corners, [.. MemoryMarshal.AsBytes(indices.AsSpan())], sizeof(uint), 0, indices.Length));

        foreach (var ((accessor, _), bytes) in wanted.Zip(values))
        {
            var size = ComponentsOf((string?)accessor["type"]) * TypeOf(accessor).Size();
            // The decoder takes the component count from the packed data, not from the accessor. A
            // VEC3 of floats over 10 points needs 120 bytes; two packed components would give 80,
            // and the copy below would run past the end.
            if (bytes.Length != (long)size * vertexCount)
            {
                throw new InvalidDataException("Compressed geometry of the model holds other values than it names.");
            }

            // A stride of 0 means tightly packed. Three unsigned bytes get a stride of 4, three
            // shorts go from 6 to 8, and a 12-byte vector stays tight.
            layout.Add((accessor, bytes, size, size % Alignment == 0 ? 0 : Aligned(size), vertexCount));
        }

        var buffer = new MemoryStream();
        var views = json["bufferViews"]!.AsArray();
        foreach (var (accessor, bytes, element, stride, count) in layout)
        {
            var start = (int)buffer.Length;
            var padding = new byte[stride == 0 ? 0 : stride - element];
            for (var i = 0; i < count; i++)
            {
                buffer.Write(bytes, i * element, element);
                buffer.Write(padding);
            }

            buffer.Write(new byte[Aligned((int)buffer.Length) - (int)buffer.Length]);
            var plain = new JsonObject { ["byteOffset"] = start, ["byteLength"] = (int)buffer.Length - start };
            if (stride > 0)
            {
                plain["byteStride"] = stride;
            }

            views.Add(plain);
            accessor["bufferView"] = views.Count - 1;
            accessor["byteOffset"] = 0;
            accessor["count"] = count;
            // Sparse substitutions would otherwise be laid over the unpacked values.
            accessor.Remove("sparse");
        }

        var unpacked = addBuffer(buffer.ToArray());
        // The buffer's index is known only once its content is complete, so the views were added
        // without one. They are the last in the list, one for each layout entry.
        foreach (var plain in views.Skip(views.Count - layout.Count).OfType<JsonObject>())
        {
            plain["buffer"] = unpacked;
        }

        // The decoder hands back whole triangles, whatever the primitive said before.
        primitive["mode"] = 4;
        RemoveExtension(primitive, Draco);

        // Reads the list at the time of the call, so it also finds an index accessor that was just
        // appended. A missing, negative or too large index throws.
        JsonObject AccessorOf(JsonNode? index) =>
            index is JsonValue value && value.TryGetValue<int>(out var number) && accessors.ElementAtOrDefault(number)
                is JsonObject accessor
                ? accessor
                : throw new InvalidDataException("Compressed geometry names an accessor that the model lacks.");
    }

    /// <summary>
    /// Numbers outside the enum are refused, such as 5124, which lies between two defined members.
    /// </summary>
    private static GltfComponentType TypeOf(JsonObject accessor) =>
        accessor["componentType"] is JsonValue value && value.TryGetValue<int>(out var type)
        && Enum.IsDefined((GltfComponentType)type)
            ? (GltfComponentType)type
            : throw new InvalidDataException("An accessor has an unknown component type.");
}
