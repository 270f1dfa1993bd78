namespace Samples;

/// <summary>How a surface takes light, whatever its colour. A model has one material for each that it uses.</summary>
internal sealed record Sheen(string Name, float Roughness)
{
    public static Sheen Matt { get; } = new("Matt", 0.9f);

    public static Sheen Satin { get; } = new("Satin", 0.55f);

    public static Sheen Gloss { get; } = new("Gloss", 0.25f);

    public static Sheen Metal { get; } = new("Metal", 0.22f) { Metallic = 1 };

    public static Sheen Glass { get; } = new("Glass", 0.1f) { Opacity = 0.04f };

    public static Sheen Glow { get; } = new("Glow", 0.9f) { Emission = Color.FromRgb(0xE8C796) };

    public static Sheen Foliage { get; } = new("Foliage", 1) { IsPaintedByVertex = true };

    public float Metallic { get; init; }

    public float Opacity { get; init; } = 1;

    public Color Emission { get; init; } = Color.Black;

    /// <summary>For thousands of small faces, which would each need a patch of a texture.</summary>
    public bool IsPaintedByVertex { get; init; }
}
