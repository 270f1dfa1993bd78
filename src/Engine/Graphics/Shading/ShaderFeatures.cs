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
    Lighting = Sun | SunShadows | FewLamps | ManyLamps | SpotLamps,
}
