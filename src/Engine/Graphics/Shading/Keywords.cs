namespace Engine.Graphics;

/// <summary>The keywords that the standard shaders share.</summary>
public static class Keywords
{
    public const string Transparent = "_SURFACE_TYPE_TRANSPARENT";

    /// <summary>Leaves out what is less opaque than "_Cutoff".</summary>
    public const string AlphaTest = "_ALPHATEST_ON";

    public const string DoubleSided = "_DOUBLE_SIDED";

    /// <summary>Shows through whatever stands in front; for the unlit and panel shaders.</summary>
    public const string OnTop = "_ON_TOP";
}
