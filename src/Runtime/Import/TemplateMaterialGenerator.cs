using Engine;
using Engine.Geometry;
using Engine.Graphics;
using Runtime.Data;
using Runtime.Processing;

namespace Runtime.Import;

/// <summary>
/// Makes each material of a model as a copy of one of the <see cref="ProcessorManager"/>'s templates.
/// </summary>
/// <param name="emissiveStrengths">By material index, as <see cref="EmissiveStrengthReader"/> finds them.</param>
public sealed class TemplateMaterialGenerator(IReadOnlyDictionary<int, float> emissiveStrengths)
    : IGltfMaterialGenerator
{
    // Exporters write middling values for surfaces that are no metal at all.
    private const float LeastMetallic = 0.6f;

    // The lit shader's switch that reads the occlusion map from the mesh's second texture coordinates.
    private const string SecondSetKeyword = "_USE_UV2";

    private static ProcessorManager Templates => ProcessorManager.Current;

    public Material GetDefaultMaterial() =>
        new(Templates.ApplyDefaultMaterial ? Templates.DefaultMaterial : Templates.Material);

    public Material GenerateMaterial(GltfMaterial source)
    {
        if (Templates.ApplyDefaultMaterial)
        {
            return GetDefaultMaterial();
        }

        var material =
            new Material(TemplateFor(source.AlphaMode)) { Name = source.Name, Color = source.BaseColor.Srgb };
        material.SetKeyword(Keywords.DoubleSided, source.IsDoubleSided);
        if (source.AlphaMode == GltfAlphaMode.Mask)
        {
            material.Properties.SetFloat(MaterialId.Cutoff, source.AlphaCutoff);
        }

        SetMap(MaterialId.BaseMap, source.BaseColorTexture);
        SetMap(MaterialId.OcclusionMap, source.OcclusionTexture, "_OCCLUSION_MAP");
        material.SetKeyword(SecondSetKeyword, source.OcclusionTexture is not null && source.OcclusionOnSecondSet);
        SetMap(MaterialId.OrmMap, source.MetallicRoughnessTexture, "_ORM_MAP");
        SetMap(MaterialId.EmissionMap, source.EmissiveTexture, "_EMISSION_MAP");
        SetMap(MaterialId.BumpMap, source.NormalTexture, "_BUMP_MAP");
        SetPlacement(
            (MaterialId.BaseMapSt, MaterialId.BaseMapRotation, MaterialId.BaseMapUvSet), source.BaseColorTiling,
            source.BaseColorRotation, source.BaseColorSet);

        // Occlusion says which coordinates it lies on through the switch above, which stored materials rely on.
        SetPlacement(
            (MaterialId.OcclusionMapSt, MaterialId.OcclusionMapRotation, null), source.OcclusionTiling,
            source.OcclusionRotation, 0);
        SetPlacement(
            (MaterialId.OrmMapSt, MaterialId.OrmMapRotation, MaterialId.OrmMapUvSet), source.MetallicRoughnessTiling,
            source.MetallicRoughnessRotation, source.MetallicRoughnessSet);
        SetPlacement(
            (MaterialId.EmissionMapSt, MaterialId.EmissionMapRotation, MaterialId.EmissionMapUvSet),
            source.EmissiveTiling, source.EmissiveRotation, source.EmissiveSet);
        SetPlacement(
            (MaterialId.BumpMapSt, MaterialId.BumpMapRotation, MaterialId.BumpMapUvSet), source.NormalTiling,
            source.NormalRotation, source.NormalSet);
        if (source.MetallicRoughnessTexture is null)
        {
            material.Properties.SetFloat(MaterialId.Roughness, source.Roughness);
        }

        if (source.Metallic >= LeastMetallic)
        {
            material.Properties.SetFloat(MaterialId.Metallic, source.Metallic);
        }

        var strength = emissiveStrengths.GetValueOrDefault(source.Index, 1);
        material.Properties.SetColor(MaterialId.EmissionColor, (Color)((Vector4)source.EmissiveColor.Srgb * strength));
        return material;

        // Where all maps lie alike, the loader has moved the coordinates instead, and the template's tiling stays. A
        // map on the first coordinates that is neither tiled nor turned keeps the template's own values.
        void SetPlacement(
            (PropertyId Tiling, PropertyId Turn, PropertyId? Set) properties, Vector4 tiling, float rotation, int set)
        {
            if (tiling != GltfMaterial.Untiled)
            {
                material.Properties.SetVector(properties.Tiling, tiling);
            }

            if (rotation != 0)
            {
                material.Properties.SetFloat(properties.Turn, rotation);
            }

            if (set != 0 && properties.Set is { } chosen)
            {
                material.Properties.SetFloat(chosen, set);
            }
        }

        void SetMap(PropertyId property, Texture2D? texture, string? keyword = null)
        {
            if (texture is null)
            {
                return;
            }

            material.Properties.SetTexture(property, texture);
            if (keyword is not null)
            {
                material.SetKeyword(keyword);
            }
        }
    }

    private static Material TemplateFor(GltfAlphaMode mode) => mode switch
    {
        GltfAlphaMode.Mask => Templates.AlphaTestMaterial,
        GltfAlphaMode.Blend => Templates.TransparentMaterial,
        _ => Templates.Material,
    };
}
