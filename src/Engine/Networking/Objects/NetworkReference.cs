using System.Diagnostics.CodeAnalysis;

namespace Engine.Networking;

/// <summary>Names a spawned component on every peer. The default names none.</summary>
public readonly record struct NetworkReference<T> : INetworkSerializable<NetworkReference<T>>
    where T : NetworkComponent
{
    private readonly ulong _objectId;
    private readonly int _index;

    public NetworkReference(T component) => (_objectId, _index) = component.IsSpawned
        ? (component.NetworkObjectId, component.Index)
        : throw new ArgumentException($"{component} is not spawned.", nameof(component));

    private NetworkReference(ulong objectId, int index) => (_objectId, _index) = (objectId, index);

    public static NetworkReference<T> Read(MessageReader reader) =>
        new(reader.ReadPacked(), (int)reader.ReadPacked(int.MaxValue));

    public void Write(MessageWriter writer)
    {
        writer.WritePacked(_objectId);
        writer.WritePacked((ulong)_index);
    }

    /// <summary>Fails while the object has not arrived on this peer, and after it has gone.</summary>
    public bool TryResolve([NotNullWhen(true)] out T? component)
    {
        var components = NetworkManager.Instance?.SpawnedObjects.GetValueOrDefault(_objectId)?.Components ?? [];
        component = _index < components.Length ? components[_index] as T : null;
        return component is { IsDestroyed: false };
    }
}
