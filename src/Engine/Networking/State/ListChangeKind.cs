namespace Engine.Networking;

/// <summary>What was done to a <see cref="ReplicatedList{T}"/>.</summary>
public enum ListChangeKind : byte
{
    Added,
    Removed,
    Cleared,
}
