using Engine;
using Engine.Graphics;
using Runtime.SharedUI;

namespace Content;

/// <summary>The daylight in which buildings are shown.</summary>
public static class EnvironmentTemplates
{
    private const float SunElevation = 36;
    private const float SunHeading = 58;

    /// <summary>The sun. Making it also gives its scene a sky and the ambient light that goes with that.</summary>
    public static Template Daylight { get; } = new("Sun", root =>
    {
        root.Tag = ImageEffectsPage.SunTag;
        root.Transform.LocalRotation = Quaternion.Euler(SunElevation, SunHeading, 0);
        root.Add(new Light
        {
            Kind = LightKind.Directional,
            Color = Color.FromRgb(0xFFF4E2),
            Intensity = 1.9f,
            CastsShadows = true,
        });

        var lighting = SceneLighting.Of(root.Scene);
        lighting.Sky = new Material(Shader.Get("Sky"));
        lighting.Sky.Properties.SetTexture("_CloudMap", CloudMap.Texture);

        // Without the lean, walls that meet in the shade would be of one colour and the corner would vanish.
        lighting.Ambient = AmbientProbe
            .Gradient(ground: Color.FromRgb(0xC6C1BA), horizon: Color.FromRgb(0xCBCDD0), sky: Color.FromRgb(0xD8DFE9))
            .Leaning(new Vector3(-1, 0, -0.3f), Color.FromRgb(0x5E5C58));
    });
}
