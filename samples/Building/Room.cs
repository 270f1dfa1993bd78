namespace Samples;

/// <summary>The space between four walls, and what they are finished with.</summary>
internal sealed record Room(string Name, Bounds Space, Finish Floor, Finish Walls, Opening[] Openings)
{
    /// <summary>The heading of the one wall that differs, and its finish.</summary>
    public (float Heading, Finish Finish) Accent { get; init; }

    public bool HasSkirting { get; init; } = true;
}
