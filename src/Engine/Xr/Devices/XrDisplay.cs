namespace Engine.Xr;

/// <summary>The screens of a headset.</summary>
public sealed class XrDisplay
{
    public bool IsRunning { get; set; } = true;

    /// <summary>How far, from 0 to 1, a display that can do so may lower its resolution towards the edges.</summary>
    public float FoveationLevel { get; set; }
}
