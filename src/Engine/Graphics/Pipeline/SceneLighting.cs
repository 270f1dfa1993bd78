namespace Engine.Graphics;

/// <summary>The light that surrounds a scene, and its sky.</summary>
public sealed class SceneLighting
{
    private static readonly Color DefaultAmbient = new(0.6f, 0.6f, 0.6f);

    /// <summary>The material that fills the background of cameras that show the sky.</summary>
    public Material? Sky { get; set; }

    /// <summary>The ambient light of materials and renderers that do not bring their own.</summary>
    public AmbientProbe Ambient { get; set; } = AmbientProbe.Uniform(DefaultAmbient);

    /// <summary>How far from the camera shadows reach at least, in metres.</summary>
    public float ShadowDistance { get; set; } = 20;

    public static SceneLighting Of(Scene scene) => scene.GetService<SceneLighting>();
}
