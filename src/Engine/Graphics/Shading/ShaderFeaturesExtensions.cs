/*
 * Turns feature flags into words of the form that ShaderSource.With writes after "#define", and
 * works out from a mesh's data the flag that it calls for.
 */
namespace Engine.Graphics;

/// <summary>How <see cref="ShaderFeatures"/> appear to a shader.</summary>
internal static class ShaderFeaturesExtensions
{
    /// <summary>
    /// Both lamp entries define LAMP_COUNT, with a value after the space, so a set should hold at
    /// most one of them.
    /// </summary>
    private static readonly (ShaderFeatures Feature, string Define)[] Switches =
    [
        (ShaderFeatures.LinearTarget, "LINEAR_TARGET"),
        (ShaderFeatures.Sun, "SUN"),
        (ShaderFeatures.SunShadows, "SUN_SHADOWS"),
        (ShaderFeatures.FewLamps, $"LAMP_COUNT {LampList.Few}"),
        (ShaderFeatures.ManyLamps, $"LAMP_COUNT {LampList.Many}"),
        (ShaderFeatures.SpotLamps, "SPOT_LAMPS"),
        (ShaderFeatures.PartLights, "PART_LIGHTS"),
    ];

    /// <summary>What the mesh itself calls for in a shader that draws it.</summary>
    public static ShaderFeatures For(Mesh mesh) =>
        mesh.VertexCount > 0 && mesh.Parts.Length == mesh.VertexCount ? ShaderFeatures.PartLights : ShaderFeatures.None;

    extension(ShaderFeatures features)
    {
        // Follows the table's order, not that of the flags' combination: Sun | LinearTarget gives
        // "LINEAR_TARGET", then "SUN", and None gives nothing.
        public IEnumerable<string> Defines =>
            Switches.Where(entry => features.HasFlag(entry.Feature)).Select(entry => entry.Define);
    }
}
