/*
 * Gives shader property names one shared spelling, so that code which writes a property and code
 * which reads it cannot drift apart. The fields are filled once, when the type is initialised,
 * from strings that have to match the names in the shaders exactly, which the compiler cannot
 * check. The keys for a map's tiling, turn and texture-coordinate set are of the kind that
 * MapPlacement takes as arguments, and it falls back to a default where a material lacks one. Map
 * and PositionMap are both built from "_PositionMap", so they address the same property, and on
 * one material a value set through either replaces the other's.
 */
using Engine.Graphics;

namespace Runtime.Data;

/// <summary>The shader properties that rendering, baking, import and the asset documents share.</summary>
public static class MaterialId
{
    // Material colours and maps.
    public static readonly PropertyId BaseColor = "_BaseColor";
    public static readonly PropertyId BaseMap = "_BaseMap";
    /// <summary>
    /// The tangent-space style name "_BumpMap" is a different property from "_NormalMap" and
    /// "_WorldNormalMap" below; the three cannot stand in for one another.
    /// </summary>
    public static readonly PropertyId BumpMap = "_BumpMap";
    public static readonly PropertyId OrmMap = "_OrmMap";
    public static readonly PropertyId OcclusionMap = "_OcclusionMap";
    /// <summary>
    /// Has no tiling, turn or set key in this class, unlike the base, emission, occlusion, ORM and
    /// bump maps.
    /// </summary>
    public static readonly PropertyId GlobalIlluminationMap = "_GlobalIlluminationMap";
    public static readonly PropertyId EmissionMap = "_EmissionMap";
    public static readonly PropertyId EmissionColor = "_EmissionColor";
    public static readonly PropertyId Roughness = "_Roughness";
    public static readonly PropertyId Metallic = "_Metallic";
    public static readonly PropertyId Cutoff = "_Cutoff";
    public static readonly PropertyId HasNormalMap = "_HasNormalMap";
    /// <summary>
    /// MapPlacement reads such a vector as (scale u, scale v, offset u, offset v). With (2, 2, 0.5,
    /// 0) and no turn, the coordinates (0.25, 0.5) are scaled to (0.5, 1) and then moved to (1, 1).
    /// </summary>
    public static readonly PropertyId BaseMapSt = "_BaseMap_ST";
    public static readonly PropertyId EmissionMapSt = "_EmissionMap_ST";
    public static readonly PropertyId OcclusionMapSt = "_OcclusionMap_ST";
    public static readonly PropertyId OrmMapSt = "_OrmMap_ST";
    public static readonly PropertyId BumpMapSt = "_BumpMap_ST";

    // Each map's turn beside its tiling, in radians; stored materials from before turns were kept have none and lie
    // unturned, as they were drawn then.
    public static readonly PropertyId BaseMapRotation = "_BaseMap_Rotation";
    /// <summary>
    /// The turn comes after the scale and before the offset. With the tiling (2, 2, 0.5, 0) and a
    /// quarter turn, (0.25, 0.5) is scaled to (0.5, 1), turned to (-1, 0.5) and moved to (-0.5,
    /// 0.5).
    /// </summary>
    public static readonly PropertyId EmissionMapRotation = "_EmissionMap_Rotation";
    public static readonly PropertyId OcclusionMapRotation = "_OcclusionMap_Rotation";
    public static readonly PropertyId OrmMapRotation = "_OrmMap_Rotation";
    public static readonly PropertyId BumpMapRotation = "_BumpMap_Rotation";

    // Which texture coordinates each map is read from: 0 for the first set, 1 for the second. Stored materials from
    // before the choice was kept have none and read the first, as they did then; occlusion keeps its own switch.
    public static readonly PropertyId BaseMapUvSet = "_BaseMap_UVSet";
    /// <summary>
    /// Stored as a float, which MapPlacement.SetOf compares with 0.5: 0 gives the first set, 1 the
    /// second, and any larger number the second as well.
    /// </summary>
    public static readonly PropertyId EmissionMapUvSet = "_EmissionMap_UVSet";
    public static readonly PropertyId OrmMapUvSet = "_OrmMap_UVSet";
    public static readonly PropertyId BumpMapUvSet = "_BumpMap_UVSet";

    // Per-object lighting as spherical harmonics.
    public static readonly PropertyId SHAr = "_SHAr";
    /// <summary>
    /// The A and B groups have one property per colour channel, so a change to one channel's key or
    /// packing has to be made for all three.
    /// </summary>
    public static readonly PropertyId SHAg = "_SHAg";
    public static readonly PropertyId SHAb = "_SHAb";
    public static readonly PropertyId SHBr = "_SHBr";
    public static readonly PropertyId SHBg = "_SHBg";
    public static readonly PropertyId SHBb = "_SHBb";
    /// <summary>
    /// The one property of the C group. In the usual packing of nine coefficients per channel, the
    /// A and B vectors hold four each and the ninth of all three channels shares this vector: 3 x 4
    /// + 3 x 4 + 3 = 27 numbers.
    /// </summary>
    public static readonly PropertyId SHCr = "_SHCr";

    // Occlusion and shadow baking.
    public static readonly PropertyId Map = "_PositionMap";
    public static readonly PropertyId WorldNormalMap = "_WorldNormalMap";
    public static readonly PropertyId GatherAmount = "_GatherAmount";
    /// <summary>
    /// A different property from "_Result" below, as is Output; a kernel sees only the names that
    /// it declares itself.
    /// </summary>
    public static readonly PropertyId Input = "_Input";
    public static readonly PropertyId Output = "_Output";
    public static readonly PropertyId OcclusionBias = "_OcclusionBias";
    public static readonly PropertyId OcclusionGain = "_OcclusionGain";
    public static readonly PropertyId ShadowMap = "_ShadowMap";
    public static readonly PropertyId WorldToShadow = "_WorldToShadow";
    public static readonly PropertyId ShadowBias = "_ShadowBias";
    /// <summary>
    /// Separate from "_ShadowBias"; setting one leaves the other as it was.
    /// </summary>
    public static readonly PropertyId ShadowDepthBias = "_ShadowDepthBias";
    public static readonly PropertyId LightDir = "_LightDir";
    public static readonly PropertyId Range = "_Range";

    // The global light and clouds.
    public static readonly PropertyId OverwriteLightDirection = "_OverwriteLightDirection";
    public static readonly PropertyId OverwriteLightColor = "_OverwriteLightColor";
    public static readonly PropertyId CloudsRotation = "_CloudsRotation";

    // Projecting a cube map onto harmonics.
    public static readonly PropertyId ProbeTex = "_ProbeTex";
    public static readonly PropertyId Coeffs = "_Coeffs";
    public static readonly PropertyId Result = "_Result";
    public static readonly PropertyId ChunkOffset = "_ChunkOffset";
    /// <summary>
    /// Goes with ChunkOffset: both have to be set for the same chunk, or the work covers the wrong
    /// range.
    /// </summary>
    public static readonly PropertyId ChunkCount = "_ChunkCount";

    // Light-map baking.
    public static readonly PropertyId PositionMap = "_PositionMap";
    /// <summary>
    /// The name for light-map baking; the occlusion and shadow group uses "_WorldNormalMap",
    /// although both groups share "_PositionMap".
    /// </summary>
    public static readonly PropertyId NormalMap = "_NormalMap";
    public static readonly PropertyId OutputMap = "_OutputMap";
    public static readonly PropertyId LightmapWidth = "_LightmapWidth";
    public static readonly PropertyId LightmapHeight = "_LightmapHeight";
    public static readonly PropertyId SamplesPerTexel = "_SamplesPerTexel";
    public static readonly PropertyId TotalSamples = "_TotalSamples";
    /// <summary>
    /// Goes with SamplesPerTexel and TotalSamples, so keep the three in step when the sampling is
    /// divided up differently.
    /// </summary>
    public static readonly PropertyId SampleOffset = "_SampleOffset";
    public static readonly PropertyId MaxBounces = "_MaxBounces";
    public static readonly PropertyId RandomSeed = "_RandomSeed";
    public static readonly PropertyId BounceIntensity = "_BounceIntensity";
    public static readonly PropertyId RayBias = "_RayBias";
    public static readonly PropertyId HemisphereSky = "_HemisphereSky";
    public static readonly PropertyId SkyIntensity = "_SkyIntensity";
    public static readonly PropertyId SkyGroundLevel = "_SkyGroundLevel";
    public static readonly PropertyId SkyHorizonBand = "_SkyHorizonBand";
    /// <summary>
    /// Spelt without an underscore before ST, unlike "_BaseMap_ST", so this name cannot be made by
    /// adding "_ST" to a map's name. The two material ST names below follow the same spelling.
    /// </summary>
    public static readonly PropertyId LightmapST = "_LightmapST";
    public static readonly PropertyId BakeInstances = "_BakeInstances";
    public static readonly PropertyId IndexBuffer = "_IndexBuffer";
    public static readonly PropertyId VertexBuffer = "_VertexBuffer";
    public static readonly PropertyId MaterialAlbedo = "_MaterialAlbedo";
    public static readonly PropertyId MaterialEmission = "_MaterialEmission";
    public static readonly PropertyId AlbedoTextures = "_AlbedoTextures";
    public static readonly PropertyId EmissionTextures = "_EmissionTextures";
    public static readonly PropertyId MaterialAlbedoST = "_MaterialAlbedoST";
    public static readonly PropertyId MaterialEmissionST = "_MaterialEmissionST";
    public static readonly PropertyId AOMode = "_AOMode";
    public static readonly PropertyId AOSamplesPerTexel = "_AOSamplesPerTexel";
    public static readonly PropertyId AOMaxDistance = "_AOMaxDistance";
    /// <summary>
    /// Not the "_OcclusionMap" that materials carry; binding a texture to one does not bind it to
    /// the other.
    /// </summary>
    public static readonly PropertyId AOMap = "_AOMap";
    public static readonly PropertyId AOCosineSampling = "_AOCosineSampling";
    public static readonly PropertyId DilateMap = "_DilateMap";
    /// <summary>
    /// The dilation has its own size properties, so setting the light map's width and height does
    /// not set these.
    /// </summary>
    public static readonly PropertyId DilateMapWidth = "_DilateMapWidth";
    public static readonly PropertyId DilateMapHeight = "_DilateMapHeight";
    /// <summary>
    /// A property apart from DilateMap, so the validity pass needs its own binding.
    /// </summary>
    public static readonly PropertyId ValidityDilateSrc = "_ValidityDilateSrc";
    public static readonly PropertyId ValidityMap = "_ValidityMap";
    public static readonly PropertyId MaxBackfaceFraction = "_MaxBackfaceFraction";
    public static readonly PropertyId InvalidDilateRadius = "_InvalidDilateRadius";
}
