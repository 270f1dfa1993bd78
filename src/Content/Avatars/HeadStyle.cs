using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>One of the heads that a user can choose.</summary>
internal sealed record HeadStyle(string Name, Color Skin, Action<MeshBuilder> AddHair)
{
    public bool Laughs { get; init; }

    public bool HasLashes { get; init; }

    /// <summary>How far the hair stands out, which decides what can be worn over it.</summary>
    public HairVolume Volume { get; init; }
}
