using Engine.Graphics;
using Schema = SharpGLTF.Schema2;

namespace Engine.Geometry;

/// <summary>Reads a model's materials and decodes their images, each once.</summary>
internal sealed class GltfMaterialReader
{
    /// <summary>The largest image that a model may have, which is as fine as a building's textures come.</summary>
    public const long MostImagePixels = 8192 * 8192;

    // As many as 8 images of 4096 by 4096, or 128 of 1024 by 1024. A plain image packs a thousandfold, and images may
    // share their bytes, so the bytes of a file say nothing of what its images cost once decoded. Each pixel costs
    // about 20 bytes by the time an import is shown (decoded, with mips, stored and uploaded): four images of
    // 8192 by 8192 took the host to 3.4 GB, two of them to 2.2 GB.
    public const long MostPixels = 2 * MostImagePixels;

    // The set of texture coordinates that a mesh carries beside the drawn one.
    private const int SecondSet = 1;

    // The maps that are decoded, each in its colour space. An image that two of them share in both spaces is decoded
    // twice, and costs twice; so does one that two textures read with samplers that differ.
    private static readonly (string Channel, bool IsSrgb)[] DecodedMaps =
    [
        ("BaseColor", true), ("Emissive", true), ("MetallicRoughness", false), ("Normal", false), ("Occlusion", false),
    ];

    private readonly Dictionary<Schema.Material, GltfMaterial> _materials = [];
    private readonly Dictionary<(Schema.Image, bool IsSrgb, Sampling), Texture2D> _textures = [];

    /// <summary>Refuses a model whose images would exhaust the memory, before any of them is decoded.</summary>
    public static void VerifyImageSizes(Schema.ModelRoot root)
    {
        var pixels = 0L;
        var decodings = root.LogicalMaterials
            .SelectMany(
                material => DecodedMaps,
                (material, map) => (Channel: material.FindChannel(map.Channel), map.IsSrgb))
            .Where(use => ImageOf(use.Channel) is not null)
            .Select(use => (Image: ImageOf(use.Channel), use.IsSrgb, SamplingOf(use.Channel!.Value.Texture.Sampler)))
            .Distinct();
        foreach (var image in decodings.Select(decoding => decoding.Image!))
        {
            var (width, height) = ImageCodec.ReadSize(image.Content.Content.Span);
            if ((long)width * height > MostImagePixels)
            {
                throw new InvalidDataException(
                    $"Image {image.LogicalIndex} has {width} by {height} pixels, more than the {Side(MostImagePixels)} "
                    + "that one image of a model may have.");
            }

            pixels += (long)width * height;
        }

        if (pixels > MostPixels)
        {
            throw new InvalidDataException(
                $"The model's images have {pixels} pixels, more than the {MostPixels} ({MostPixels / MostImagePixels} "
                + $"images of {Side(MostImagePixels)}) that the images of one model may have together.");
        }
    }

    private static string Side(long pixels) => $"{(int)Math.Sqrt(pixels)} by {(int)Math.Sqrt(pixels)}";

    public GltfMaterial Read(Schema.Material source) =>
        _materials.GetValueOrDefault(source) ?? (_materials[source] = Convert(source));

    // An extension's own image comes with a fallback of a plain kind, unless the extension is required.
    private static Schema.Image? ImageOf(Schema.MaterialChannel? channel) =>
        channel?.Texture?.FallbackImage ?? channel?.Texture?.PrimaryImage;

    private static Color ColorOf(Schema.MaterialChannel? channel, Color fallback) =>
        channel is { } given ? (Color)Vector4.Clamp(given.Color, Vector4.Zero, Vector4.One) : fallback;

    private static GltfUvTransform TransformOf(Schema.MaterialChannel channel) =>
        channel.TextureTransform is { } given
            ? new(given.TextureCoordinateOverride ?? channel.TextureCoordinate, given.Offset, given.Rotation,
                given.Scale)
            : GltfUvTransform.None with { Set = channel.TextureCoordinate };

    private static string MapName(Schema.MaterialChannel channel) => channel.Key switch
    {
        "BaseColor" => "base colour",
        "MetallicRoughness" => "metal and roughness",
        "Emissive" => "emission",
        _ => channel.Key.ToLowerInvariant(),
    };

    // A mesh without them would read the whole of its occlusion from one texel.
    private static bool HaveSecondSet(Schema.Material material) => material.LogicalParent.LogicalMeshes
        .SelectMany(mesh => mesh.Primitives)
        .Where(primitive => primitive.Material == material)
        .All(primitive => primitive.GetVertexAccessor($"TEXCOORD_{SecondSet}") is not null);

    private static bool IsFinite(GltfUvTransform transform) =>
        float.IsFinite(transform.Offset.Length() + transform.Scale.Length() + transform.Rotation);

    private GltfMaterial Convert(Schema.Material source)
    {
        var (baseColor, emissive) = (source.FindChannel("BaseColor"), source.FindChannel("Emissive"));
        var (surface, normal) = (source.FindChannel("MetallicRoughness"), source.FindChannel("Normal"));
        var occlusion = source.FindChannel("Occlusion");

        // A map is read from the mesh's drawn coordinates or from its second set, which the loader passes on as the
        // file has it. The drawn set is the first set where a map lies, or the only one that the maps use, so that
        // maps on both of the first two sets are each read from their own. A map on a set beyond those, or on a
        // second set that the meshes lack, would come out as stains and is left out.
        Schema.MaterialChannel?[] channels = [baseColor, surface, normal, occlusion, emissive];
        var withImage = channels.OfType<Schema.MaterialChannel>()
            .Where(channel => ImageOf(channel) is not null)
            .Select(channel => (Channel: channel, Transform: TransformOf(channel)))
            .ToList();
        var mapped = withImage.Where(map => IsFinite(map.Transform)).ToList();
        var drawnSet = mapped.Any(map => map.Transform.Set == 0) ? 0 : mapped.Select(map => map.Transform.Set)
            .FirstOrDefault();
        var drawn = mapped.Where(map => map.Transform.Set == drawnSet).Select(map => map.Transform).FirstOrDefault(
            GltfUvTransform.None with { Set = drawnSet });
        var hasSecondSet = HaveSecondSet(source);
        var onSecondSet = mapped.Where(map => drawnSet != SecondSet && hasSecondSet && map.Transform.Set == SecondSet)
            .Select(map => map.Channel.Key)
            .ToHashSet();
        var kept = mapped.Where(map => map.Transform.Set == drawnSet || onSecondSet.Contains(map.Channel.Key))
            .ToList();
        var left = withImage.Where(map => kept.All(each => each.Channel.Key != map.Channel.Key));
        foreach (var (channel, transform) in left)
        {
            Log.Warning($"The {MapName(channel)} map of material '{source.Name}' is left out: " + transform switch
            {
                _ when !IsFinite(transform) => "its texture transform is not a number.",
                { Set: SecondSet } => $"it lies on texture coordinates {SecondSet}, which its meshes lack.",
                _ => $"it lies on texture coordinates {transform.Set}, and the material is drawn with {drawnSet}"
                    + (hasSecondSet && drawnSet != SecondSet ? $" and {SecondSet}." : "."),
            });
        }

        var shared = kept.Where(map => map.Transform.Set == drawnSet).All(map => map.Transform == drawn);
        var transmission = float.Clamp01(source.FindChannel("Transmission")?.GetFactor("TransmissionFactor") ?? 0);
        var color = ColorOf(baseColor, Color.White);
        if (transmission > 0 && source.FindChannel("VolumeThickness")?.GetFactor("ThicknessFactor") > 0
            && source.FindChannel("VolumeAttenuation") is { } attenuation)
        {
            // Light that passes through thick glass takes on its colour. Without transmission a volume shows nothing.
            color = (Color)((Vector4)color * new Vector4(Vector3.Clamp(
                new Vector3(attenuation.Color.X, attenuation.Color.Y, attenuation.Color.Z), Vector3.Zero,
                Vector3.One), 1));
        }

        return new GltfMaterial
        {
            Index = source.LogicalIndex,
            Name = source.Name ?? "",
            AlphaMode = source.Alpha switch
            {
                Schema.AlphaMode.MASK => GltfAlphaMode.Mask,
                Schema.AlphaMode.BLEND => GltfAlphaMode.Blend,
                _ when transmission > 0 => GltfAlphaMode.Blend,
                _ => GltfAlphaMode.Opaque,
            },
            AlphaCutoff = float.IsFinite(source.AlphaCutoff) ? Math.Max(source.AlphaCutoff, 0) : 0.5f,
            IsDoubleSided = source.DoubleSided,

            // What glass lets through, it does not cover.
            BaseColor = transmission > 0 && source.Alpha != Schema.AlphaMode.MASK
                ? color with { A = color.A * (1 - transmission) }
                : color,
            EmissiveColor = ColorOf(emissive, Color.Black) with { A = 1 },
            Roughness = float.Clamp01(surface?.GetFactor("RoughnessFactor") ?? 1),
            Metallic = float.Clamp01(surface?.GetFactor("MetallicFactor") ?? 1),
            Transmission = transmission,
            BaseColorTexture = Kept(baseColor),
            OcclusionTexture = Kept(occlusion),
            OcclusionOnSecondSet = SetOf(occlusion) == SecondSet,
            MetallicRoughnessTexture = Kept(surface),
            EmissiveTexture = Kept(emissive),
            NormalTexture = Kept(normal),
            UvTransform = shared ? drawn : GltfUvTransform.None with { Set = drawn.Set },
            BaseColorTiling = PlacementOf(baseColor).ToScaleOffset(),
            OcclusionTiling = PlacementOf(occlusion).ToScaleOffset(),
            MetallicRoughnessTiling = PlacementOf(surface).ToScaleOffset(),
            EmissiveTiling = PlacementOf(emissive).ToScaleOffset(),
            NormalTiling = PlacementOf(normal).ToScaleOffset(),
            BaseColorRotation = PlacementOf(baseColor).Rotation,
            OcclusionRotation = PlacementOf(occlusion).Rotation,
            MetallicRoughnessRotation = PlacementOf(surface).Rotation,
            EmissiveRotation = PlacementOf(emissive).Rotation,
            NormalRotation = PlacementOf(normal).Rotation,
            BaseColorSet = SetOf(baseColor),
            MetallicRoughnessSet = SetOf(surface),
            EmissiveSet = SetOf(emissive),
            NormalSet = SetOf(normal),
        };

        // What the shader does to a map's coordinates on top of what the loader did to the mesh's. The second set
        // reaches the shader as the file has it, so a map there keeps its own transform whatever the others do.
        GltfUvTransform PlacementOf(Schema.MaterialChannel? channel) =>
            (shared && SetOf(channel) != SecondSet
                ? null
                : kept.Where(map => map.Channel.Key == channel?.Key).Select(map => (GltfUvTransform?)map.Transform)
                    .FirstOrDefault()) ?? GltfUvTransform.None;

        // Which of the mesh's coordinates the shader reads the map from.
        int SetOf(Schema.MaterialChannel? channel) => channel is { } given && onSecondSet.Contains(given.Key)
            ? SecondSet
            : 0;

        Texture2D? Kept(Schema.MaterialChannel? channel) =>
            kept.Any(map => map.Channel.Key == channel?.Key) ? TextureOf(channel, IsSrgb(channel)) : null;
    }

    private static bool IsSrgb(Schema.MaterialChannel? channel) =>
        Array.Find(DecodedMaps, map => map.Channel == channel?.Key).IsSrgb;

    // One image that two textures read in their own ways becomes two textures, which share nothing but the file.
    private Texture2D? TextureOf(Schema.MaterialChannel? channel, bool isSrgb)
    {
        if (ImageOf(channel) is not { } image)
        {
            return null;
        }

        var sampling = SamplingOf(channel!.Value.Texture.Sampler);
        if (!_textures.TryGetValue((image, isSrgb, sampling), out var texture))
        {
            texture = Decode(image, isSrgb);
            (texture.Wrap, texture.IsFiltered) = (sampling.Wrap, sampling.IsFiltered);
            _textures[(image, isSrgb, sampling)] = texture;
        }

        return texture;
    }

    // A texture wraps alike along both sides. Where a file's two sides differ, repeating wins: it is what tiled
    // coordinates need, and a side that clamps seldom reaches past its edge.
    private static Sampling SamplingOf(Schema.TextureSampler? sampler)
    {
        if (sampler is null)
        {
            return new(TextureWrap.Repeat, IsFiltered: true);
        }

        var wrap = (sampler.WrapS, sampler.WrapT) switch
        {
            (Schema.TextureWrapMode.CLAMP_TO_EDGE, Schema.TextureWrapMode.CLAMP_TO_EDGE) => TextureWrap.Clamp,
            (Schema.TextureWrapMode.MIRRORED_REPEAT, Schema.TextureWrapMode.MIRRORED_REPEAT) => TextureWrap.Mirror,
            _ => TextureWrap.Repeat,
        };

        // Only the magnification says whether texels are meant to show as squares; without it, the minification
        // does, as pixel art that says NEAREST for both means.
        var isNearest = sampler.MagFilter == Schema.TextureInterpolationFilter.NEAREST
            || (sampler.MagFilter == Schema.TextureInterpolationFilter.DEFAULT
                && sampler.MinFilter is Schema.TextureMipMapFilter.NEAREST
                    or Schema.TextureMipMapFilter.NEAREST_MIPMAP_NEAREST);
        return new(wrap, !isNearest);
    }

    private readonly record struct Sampling(TextureWrap Wrap, bool IsFiltered);

    private static Texture2D Decode(Schema.Image image, bool isSrgb)
    {
        if (image.Content.IsKtx2)
        {
            throw new InvalidDataException("The model needs an extension that is not supported: KHR_texture_basisu.");
        }

        try
        {
            return ImageCodec.Decode(image.Content.Content.Span, MostImagePixels, hasMips: true, isSrgb);
        }
        catch (InvalidDataException exception)
        {
            throw new InvalidDataException($"Image {image.LogicalIndex} cannot be read. {exception.Message}");
        }
    }
}
