using Engine;

namespace Runtime.Rendering;

/// <summary>Holds the kind of ambient light that a scene asks for.</summary>
public sealed class AmbientLightSetter : Component
{
    /// <summary>The kinds of ambient light. The numbers are stored in documents.</summary>
    public enum AmbientHint
    {
        Skybox = 0,
        Indoor = 1,
        White = 2,
        Uniform = 3,
    }

    public AmbientHint Hint { get; set; }
}
