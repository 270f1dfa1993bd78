using System.Globalization;

namespace Engine.Graphics;

/// <summary>How a pass's pixels meet those that are there already.</summary>
/// <param name="Offset">
/// Pushes depth away from the viewer, or towards it if negative, in proportion to its slope.
/// </param>
internal readonly record struct PassState(
    PassState.Blending Blend, PassState.Culling Cull, PassState.Test DepthTest, bool WritesDepth, bool WritesColor,
    float Offset)
{
    public static readonly PassState Opaque = new(Blending.Off, Culling.Back, Test.Nearer, true, true, Offset: 0);

    public enum Blending
    {
        Off,
        Alpha,
        Premultiplied,
        Add,
        Multiply,
    }

    public enum Culling
    {
        Back,
        Front,
        Off,
    }

    public enum Test
    {
        Nearer,
        Farther,
        Off,
    }

    public PassState With(string setting, string value) => setting switch
    {
        "blend" => this with { Blend = Enum.Parse<Blending>(value, ignoreCase: true) },
        "cull" => this with { Cull = Enum.Parse<Culling>(value, ignoreCase: true) },
        "depthtest" => this with { DepthTest = Enum.Parse<Test>(value, ignoreCase: true) },
        "depthwrite" => this with { WritesDepth = value == "on" },
        "offset" => this with { Offset = float.Parse(value, CultureInfo.InvariantCulture) },
        _ => throw new FormatException($"There is no shader pragma '{setting}'."),
    };
}
