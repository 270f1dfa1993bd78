namespace Engine.Graphics;

/// <summary>How a camera smooths edges.</summary>
public enum AntiAliasing
{
    None,

    /// <summary>The best that the device affords in every frame.</summary>
    Fast,

    /// <summary>Several samples a pixel whatever it costs; for stills.</summary>
    Best,
}
