namespace Engine.Graphics;

/// <summary>
/// A source of light, which shines along its forward axis. At an intensity of 1 it shows a white surface that faces it
/// as white: anywhere if it is directional, otherwise from one metre away.
/// </summary>
public sealed class Light : Component
{
    private SceneContents? _contents;

    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1;

    /// <summary>The distance at which a light that is not directional has faded out.</summary>
    public float Range { get; set; } = 10;

    /// <summary>The full angle of a spot's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 60;

    /// <summary>The full angle within which a spot is at its brightest.</summary>
    public float InnerSpotAngle { get; set; } = 40;

    /// <summary>Only the scene's brightest directional light can.</summary>
    public bool CastsShadows { get; set; }

    /// <summary>The colour as linear light, times the intensity.</summary>
    internal Vector3 Radiance => Color.Linear.Rgb * Intensity;

    protected override void OnEnable()
    {
        _contents = SceneObject.Scene.GetService<SceneContents>();
        _contents.Lights.Add(this);
    }

    protected override void OnDisable() => _contents?.Lights.Remove(this);
}
