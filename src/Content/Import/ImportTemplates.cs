using Engine;
using Engine.Geometry;
using Engine.Graphics;
using Runtime.Processing;

namespace Content;

/// <summary>What an import takes its materials and settings from.</summary>
public static class ImportTemplates
{
    // Every hull is a document to store and a shape to collide, and furniture is placed well enough with few.
    private static readonly DecompositionSettings Decomposition = new(
        Resolution: 20_000, MaxVerticesPerHull: 32, MaxHulls: 16);

    private static readonly Color Plaster = Color.FromRgb(0xE6E3DD);

    private static readonly Template Decomposer = new(
        "Decomposer", root => root.Add(new VHACD { Parameters = Decomposition }));

    private static readonly Template GridLight = new("Grid light", root =>
        root.AddMesh(new MeshBuilder().Sphere(0.5f).Build("Grid light"), Material.Lit(Color.White, roughness: 1))
            .CastsShadows = false);

    public static Template Processors { get; } = new("Processors", root => root.Add(new ProcessorManager
    {
        Material = new Material(Shader.Lit),
        AlphaTestMaterial = new Material(Shader.Lit, Keywords.AlphaTest),
        TransparentMaterial = new Material(Shader.Lit, Keywords.Transparent),
        DefaultMaterial = new Material(Shader.Lit, Keywords.DoubleSided) { Color = Plaster },
        GridLightTemplate = GridLight,
        VhacdTemplate = Decomposer,
        OcclusionBakeConfig = BakeContent.Settings,
    }));
}
