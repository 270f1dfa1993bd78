namespace Engine.Graphics;

/// <summary>How <see cref="ShaderFeatures"/> appear to a shader.</summary>
internal static class ShaderFeaturesExtensions
{
    private static readonly (ShaderFeatures Feature, string Define)[] Switches =
    [
        (ShaderFeatures.LinearTarget, "LINEAR_TARGET"),
        (ShaderFeatures.Sun, "SUN"),
        (ShaderFeatures.SunShadows, "SUN_SHADOWS"),
        (ShaderFeatures.FewLamps, $"LAMP_COUNT {LampList.Few}"),
        (ShaderFeatures.ManyLamps, $"LAMP_COUNT {LampList.Many}"),
        (ShaderFeatures.SpotLamps, "SPOT_LAMPS"),
    ];

    extension(ShaderFeatures features)
    {
        public IEnumerable<string> Defines =>
            Switches.Where(entry => features.HasFlag(entry.Feature)).Select(entry => entry.Define);
    }
}
