using Engine;
using Engine.Graphics;
using Runtime.Data;

namespace Runtime.SharedUI;

/// <summary>The position of the sun, which lasts until the program ends, and the foveation level.</summary>
public sealed class ImageEffectsPage : Page
{
    public const string SunTag = "Sun";

    private const float RotationWithoutSun = 120;
    private const float ElevationWithoutSun = 45;

    private static Light? _sun;

    public bool ShowFoveationLevel => !OperatingSystem.IsAndroid();

    public float FoveationLevel { get => GameSettings.FoveationLevel; set => GameSettings.FoveationLevel = value; }

    /// <summary>In whole degrees about the vertical.</summary>
    public float SunRotation
    {
        get => MathF.Round(SunAngles?.Y ?? RotationWithoutSun);
        set => TurnSun(SunAngles?.X ?? 0, value);
    }

    /// <summary>In whole degrees above the horizon.</summary>
    public float SunElevation
    {
        get => MathF.Round(SunAngles?.X ?? ElevationWithoutSun);
        set => TurnSun(value, SunAngles?.Y ?? 0);
    }

    private static Transform? Sun => _sun is { IsDestroyed: false } ? _sun.Transform : null;

    private static Vector3? SunAngles => Sun?.LocalRotation.EulerAngles;

    /// <summary>Finds the scene's sun, tells the shaders of it, and gives this run its own clouds.</summary>
    public static void Init()
    {
        _sun = Scene.Main.FindWithTag(SunTag)?.Find<Light>();
        if (Sun is { } sun)
        {
            PublishLight(sun);
            Shader.Globals.SetMatrix(MaterialId.CloudsRotation, Matrix4x4.CreateFromQuaternion(RandomRotation()));
        }
    }

    protected override void OnEnable() => Initialized.Add(static root => root.Get("AO").IsDisplayed = false);

    private static void TurnSun(float elevation, float rotation)
    {
        if (Sun is { } sun)
        {
            sun.LocalRotation = Quaternion.Euler(elevation, rotation, 0);
            PublishLight(sun);
        }
    }

    private static void PublishLight(Transform sun)
    {
        Shader.Globals.SetVector(MaterialId.OverwriteLightDirection, new Vector4(-sun.Forward, 0));
        Shader.Globals.SetColor(MaterialId.OverwriteLightColor, Color.White);
    }

    // Two random angles, and a random split of the unit length between them, cover all rotations evenly.
    private static Quaternion RandomRotation()
    {
        var split = Random.Shared.NextSingle();
        var first = OnCircle(MathF.Sqrt(split));
        var second = OnCircle(MathF.Sqrt(1 - split));
        return new Quaternion(first.X, first.Y, second.X, second.Y);

        static Vector2 OnCircle(float radius)
        {
            var (sin, cos) = MathF.SinCos(Random.Shared.NextSingle() * MathF.Tau);
            return new Vector2(sin, cos) * radius;
        }
    }
}
