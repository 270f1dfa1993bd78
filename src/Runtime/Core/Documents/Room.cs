namespace Runtime.Data;

/// <summary>A room of the portal's lobby: a session server that belongs to a project.</summary>
public sealed class Room
{
    public string Name { get; set; } = "";

    public string Address { get; set; } = "";

    public ushort Port { get; set; }

    public string ProjectId { get; set; } = "";
}
