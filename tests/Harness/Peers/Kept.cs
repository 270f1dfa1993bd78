namespace Harness;

/// <summary>A handle to an object that lives inside one peer; see <see cref="Peer.Keep{T}"/>.</summary>
public sealed class Kept<T>(object value)
    where T : class
{
    /// <summary>The object, for a lambda that runs in the peer that made it.</summary>
    public T Value =>
        value as T ?? throw new InvalidOperationException($"This {typeof(T).Name} is null or another peer's.");
}
