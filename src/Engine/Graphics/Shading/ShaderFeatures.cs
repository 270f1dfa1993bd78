namespace Engine.Graphics;

/// <summary>What the pipeline, rather than the material, switches in a shader.</summary>
[Flags]
internal enum ShaderFeatures
{
    None = 0,
    LinearTarget = 1,
    Sun = 2,
    SunShadows = 4,
    FewLamps = 8,
    ManyLamps = 16,
    SpotLamps = 32,

    /// <summary>The mesh joins parts, each with its own ambient light, which its vertices pick from a table.</summary>
    PartLights = 64,
    Lighting = Sun | SunShadows | FewLamps | ManyLamps | SpotLamps,
}
