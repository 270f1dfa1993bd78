namespace Engine.Graphics;

/// <summary>How a pass's pixels meet those that are there already.</summary>
internal readonly record struct PassState(
    PassState.Blending Blend = PassState.Blending.Off,
    PassState.Culling Cull = PassState.Culling.Back,
    PassState.Test DepthTest = PassState.Test.Nearer,
    bool WritesDepth = true,
    bool IsOffset = false)
{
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
        "offset" => this with { IsOffset = value == "on" },
        _ => throw new FormatException($"There is no shader pragma '{setting}'."),
    };
}
