using Engine;
using Engine.Graphics;
using Runtime.Rendering.Harmonics;
using Runtime.SharedUI;
using Runtime.Utils;

namespace Runtime.Player;

/// <summary>Stands for the ambient light that a scene asks for. The sun is off while there is any such hint.</summary>
public sealed class AmbientLightSetter : Component
{
    private const float ContrastAmbient = 0.8f;
    private const float ContrastHighlight = 1.2f;
    private const float SideLight = 0.2f;

    private static SceneObject? _sun;
    private static int _hintsInForce;

    private bool _isInForce;

    /// <summary>The kinds of ambient light. The numbers are stored in documents.</summary>
    public enum AmbientHint
    {
        Skybox = 0,
        Indoor = 1,
        White = 2,
        Uniform = 3,
    }

    public AmbientHint Hint { get; set; }

    public (Color Ground, Color Equator, Color Sky) SkyboxColors { get; init; } = AllWhite;

    public (Color Ground, Color Equator, Color Sky) IndoorColors { get; init; } = AllWhite;

    public (Color Ground, Color Equator, Color Sky) WhiteColors { get; init; } = AllWhite;

    private static (Color, Color, Color) AllWhite => (Color.White, Color.White, Color.White);

    /// <summary>Light of the equator's colour, which turns towards the other two above and below.</summary>
    public static EngineSphericalHarmonicsL2 ConstructLightProbe(
        bool increaseContrast, Color ground, Color equator, Color sky)
    {
        var (ambient, highlight) = increaseContrast ? (ContrastAmbient, ContrastHighlight) : (1, 1);
        var (above, below) = ((Vector4)sky - equator, (Vector4)ground - equator);
        var probe = EngineSphericalHarmonicsL2.Uniform((Color)((Vector4)equator * ambient));
        probe.AddDirectionalLight(Vector3.Up, (Color)(above * highlight));
        probe.AddDirectionalLight(Vector3.Right, (Color)(above * SideLight));
        probe.AddDirectionalLight(Vector3.Left, (Color)(above * SideLight));
        probe.AddDirectionalLight(Vector3.Down, (Color)(below * highlight));
        return probe;
    }

    /// <summary>Makes the hinted light the ambient light of the scene.</summary>
    public void SetAmbientLight()
    {
        var (ground, equator, sky) = Hint switch
        {
            AmbientHint.Skybox => SkyboxColors,
            AmbientHint.Indoor => IndoorColors,
            _ => WhiteColors,
        };
        SceneLighting.Of(SceneObject.Scene).Ambient = SHUtility.ToAmbientProbe(Hint == AmbientHint.Uniform
            ? EngineSphericalHarmonicsL2.Uniform(Color.White)
            : ConstructLightProbe(increaseContrast: true, ground, equator, sky));
    }

    protected override void OnStart()
    {
        if (SceneObject.Scene == Scene.Main)
        {
            SwitchSunOffAsync().PrintExceptionsOnFaulted();
        }
    }

    protected override void OnDestroy()
    {
        if (_isInForce && --_hintsInForce == 0 && _sun is { IsBeingDestroyed: false })
        {
            _sun.IsActive = true;
        }
    }

    private async Task SwitchSunOffAsync()
    {
        await Wait.NextFrame(DestroyToken);
        _isInForce = true;
        _hintsInForce++;

        // Once it is off, the search would no longer find it.
        if (_sun is not { IsDestroyed: false })
        {
            _sun = Scene.Main.FindWithTag(ImageEffectsPage.SunTag);
        }

        _sun?.IsActive = false;
    }
}
