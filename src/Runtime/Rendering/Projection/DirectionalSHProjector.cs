using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.Data;
using Runtime.Rendering.Harmonics;

namespace Runtime.Rendering;

/// <summary>
/// Estimates the light at a point without a graphics device, from the colours that six rays along the axes meet. One
/// projector makes one projection.
/// </summary>
public sealed class DirectionalSHProjector
{
    private const float Reach = 10;

    private static readonly Vector3[] Directions =
        [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];

    private RawSphericalHarmonicsL2 _accumulator;
    private int _sampleCount;

    /// <summary>The colour of the building where the ray meets it; white where none can be found.</summary>
    public static Color SampleColor(Ray ray) =>
        FindMaterial(ray, Scene.Main, out var hit) is { } material ? SampleColor(hit, material) : Color.White;

    public static Color SampleColor(in RaycastHit hit, Material material)
    {
        Vector4 color = material.Properties.Has(MaterialId.BaseColor) ? material.Color : Color.White;
        var uv = MapPlacement.Place(
            material, MaterialId.BaseMapSt, MaterialId.BaseMapRotation,
            hit.TextureCoordinate(MapPlacement.SetOf(material, MaterialId.BaseMapUvSet)));
        color *= Sample(material, MaterialId.BaseMap, uv);
        if (material.HasKeyword(Keywords.Transparent))
        {
            color = Vector4.Lerp(Vector4.One, color, color.W);
        }

        return (Color)(color * SampleGlobalIllumination(hit, material));
    }

    /// <summary>The light that is baked into the building where the ray meets it; white where there is none.</summary>
    public static Color SampleGlobalIllumination(Ray ray, Scene scene) =>
        FindMaterial(ray, scene, out var hit) is { } material ? SampleGlobalIllumination(hit, material) : Color.White;

    public static Color SampleGlobalIllumination(in RaycastHit hit, Material material) =>
        Sample(material, MaterialId.GlobalIlluminationMap, hit.TextureCoordinate(1));

    public void AddSample(Vector3 direction, Color color)
    {
        _accumulator.AddSample(direction, color.Rgb);
        _sampleCount++;
    }

    /// <summary>The irradiance at the transform, from one ray a frame.</summary>
    public async Task<RawSphericalHarmonicsL2> RenderAsync(
        Transform transform, CancellationToken cancellation = default)
    {
        foreach (var direction in Directions)
        {
            AddSample(direction, SampleColor(new Ray(transform.Position, direction)));
            await Wait.NextFrame(cancellation);
        }

        return (_accumulator * (SHUtility.FullSphere / _sampleCount)).ConvolveRadianceToIrradiance();
    }

    private static Color Sample(Material material, PropertyId map, Vector2 uv) =>
        material.Properties.GetTexture(map) is Texture2D texture ? texture.SampleBilinear(uv) : Color.White;

    private static Material? FindMaterial(Ray ray, Scene scene, out RaycastHit hit)
    {
        if (!PhysicsQuery.Raycast(ray, out hit, Reach, new QueryFilter(LayerMask.Of(Layers.Default)) { Scene = scene })
            || hit.Collider is not MeshCollider collider
            || collider.SceneObject.Find<Renderer>()?.Materials is not { } materials)
        {
            return null;
        }

        if (materials is [var only])
        {
            return only;
        }

        var triangle = hit.TriangleIndex;
        for (var i = 0; triangle >= 0 && i < Math.Min(collider.Mesh?.SubMeshCount ?? 0, materials.Count); i++)
        {
            triangle -= collider.Mesh!.GetIndices(i).Length / 3;
            if (triangle < 0)
            {
                return materials[i];
            }
        }

        return null;
    }
}
