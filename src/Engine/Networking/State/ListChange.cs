namespace Engine.Networking;

/// <summary>One change of a <see cref="ReplicatedList{T}"/>; a clearing has neither index nor value.</summary>
public readonly record struct ListChange<T>(ListChangeKind Kind, int Index, T Value);
