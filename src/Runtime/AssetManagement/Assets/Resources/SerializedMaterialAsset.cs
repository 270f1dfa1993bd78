/*
 * Copies a live material into parallel arrays of names and values, and builds a new material from
 * them. Copying gets a document for each 2D texture from the asset manager and keeps only its
 * Guid. Building finds the shader by name, resolves the Guids back to textures, then sets floats
 * and vectors. An unknown shader gives null, while a list with fewer values than names throws.
 */
using Engine;
using Engine.Graphics;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Interfaces;

namespace Runtime.AssetManagement.Assets;

/// <summary>A material as its shader, keywords and properties; each list of names has its list of values.</summary>
public sealed class SerializedMaterialAsset : SerializedAsset, ISerializedAsset<Material>
{
    [BsonElement]
    public string? ShaderName { get; set; }

    [BsonElement]
    public string[] ShaderKeyword { get; set; } = [];

    [BsonElement]
    public string[] TexturePropertyNames { get; set; } = [];

    [BsonElement]
    public Guid[] TexturePropertyGuids { get; set; } = [];

    [BsonElement]
    public string[] FloatPropertyNames { get; set; } = [];

    [BsonElement]
    public float[] FloatProperties { get; set; } = [];

    [BsonElement]
    public string[] VectorPropertyNames { get; set; } = [];

    [BsonElement]
    public Vector4[] VectorProperties { get; set; } = [];

    public async Task CopyDataFromAsync(Material asset)
    {
        var properties = asset.Properties;
        ShaderName = asset.Shader.Name;
        ShaderKeyword = [.. asset.EnabledKeywords];
        FloatPropertyNames = NamesOf(PropertyKind.Float);
        FloatProperties = Array.ConvertAll(FloatPropertyNames, name => properties.GetFloat(name));
        VectorPropertyNames = NamesOf(PropertyKind.Vector);
        VectorProperties = Array.ConvertAll(VectorPropertyNames, name => properties.GetVector(name));

        // Name and Guid are gathered as one entry, so a property that holds no Texture2D drops out
        // of both lists and the others stay paired.
        var textures = new OrderedDictionary<string, Guid>();
        foreach (var name in NamesOf(PropertyKind.Texture))
        {
            if (properties.GetTexture(name) is Texture2D texture)
            {
                textures[name] = await IAssetManager.Current
                    .GetOrCreateSerializedAssetGuidAsync<Texture2D, SerializedTextureAsset>(texture);
            }
        }

        (TexturePropertyNames, TexturePropertyGuids) = ([.. textures.Keys], [.. textures.Values]);

        string[] NamesOf(PropertyKind kind) => [.. properties.List(kind).Select(id => id.Name)];
    }

    public async Task<Material?> BuildAssetAsync()
    {
        if (ShaderName is null || Shader.Find(ShaderName) is not { } shader)
        {
            Log.Error($"Material could not find shader {ShaderName}, returning null!");
            return null;
        }

        var material = new Material(shader, ShaderKeyword);
        foreach (var (name, guid) in Paired(TexturePropertyNames, TexturePropertyGuids))
        {
            if (await TextureOrNoneAsync(name, guid) is { } texture)
            {
                texture.Name = guid.ToString();
                material.Properties.SetTexture(name, texture);
            }
        }

        foreach (var (name, value) in Paired(FloatPropertyNames, FloatProperties))
        {
            material.Properties.SetFloat(name, value);
        }

        foreach (var (name, value) in Paired(VectorPropertyNames, VectorProperties))
        {
            material.Properties.SetVector(name, value);
        }

        // The queue is not stored but derived from the keywords, so one that was set on the copied
        // material by other means is not kept.
        material.Queue = material.HasKeyword(Keywords.Transparent) ? RenderQueue.Transparent : RenderQueue.Opaque;
        return material;
    }

    // A surface whose picture the disk lost and no source can give again is still drawn, in its plain colour.
    private async Task<Texture2D?> TextureOrNoneAsync(string name, Guid guid)
    {
        // Only a missing blob that the asset manager reports as lost here is tolerated; any other
        // failure passes through BuildAssetAsync to its caller, and no material is returned.
        try
        {
            return await IAssetManager.Current.GetResolvedAssetAsync<Texture2D>(guid);
        }
        catch (MissingBlobException missing) when (IAssetManager.Current.IsBlobLostHere(missing.Hash))
        {
            Log.Warning($"Material {Guid} is drawn without its {name}: {missing.Message}");
            return null;
        }
    }

    /// <summary>
    /// The lengths are compared at the call, before the first pair is used. With 3 names and 2
    /// values, names[2] is the first without a value and goes into the error; with 2 names and 3
    /// values, Zip stops after the second pair and the last value is ignored.
    /// </summary>
    private IEnumerable<(string Name, T Value)> Paired<T>(string[] names, T[] values) =>
        values.Length >= names.Length
            ? names.Zip(values)
            : throw new InvalidDataException($"Material asset {Guid} has no value for {names[values.Length]}.");
}
