namespace Runtime.Data;

/// <summary>A room of the portal's lobby: a session server that belongs to a project.</summary>
/// <remarks>A text member that the lobby leaves out, or sends as null, reads as the empty text.</remarks>
public sealed class Room
{
    public string Name { get; set => field = value ?? ""; } = "";

    public string Address { get; set => field = value ?? ""; } = "";

    public ushort Port { get; set; }

    public string ProjectId { get; set => field = value ?? ""; } = "";
}
