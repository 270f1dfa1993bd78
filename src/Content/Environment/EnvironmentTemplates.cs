using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>The daylight in which buildings are shown.</summary>
public static class EnvironmentTemplates
{
    private const string SunTag = "Sun";
    private const float SunElevation = 42;
    private const float SunHeading = 35;

    /// <summary>The sun. Making it also gives its scene a sky and the ambient light that goes with that.</summary>
    public static Template Daylight { get; } = new("Sun", root =>
    {
        root.Tag = SunTag;
        root.Transform.LocalRotation = Quaternion.Euler(SunElevation, SunHeading, 0);
        root.Add(new Light
        {
            Kind = LightKind.Directional,
            Color = Color.FromRgb(0xFFF4E2),
            Intensity = 1.1f,
            CastsShadows = true,
        });

        var lighting = SceneLighting.Of(root.Scene);
        lighting.Sky = new Material(Shader.Get("Sky"));
        lighting.Sky.Properties.SetTexture("_CloudMap", CloudMap.Texture);
        lighting.Ambient = AmbientProbe.Gradient(
            ground: Color.FromRgb(0xB0AAA2), horizon: Color.FromRgb(0xBCBFC4), sky: Color.FromRgb(0xC8D2E0));
    });
}
