namespace Runtime.Data;

/// <summary>One value in memory together with its entry in the preferences.</summary>
internal sealed class Setting<T>(string key, T fallback, Func<string, T, T> read, Action<string, T> write)
{
    private readonly T _fallback = fallback;

    public string Key { get; } = key;

    public T Value { get; private set; } = fallback;

    public void Load() => Value = read(Key, _fallback);

    public void Write(T value)
    {
        Value = value;
        write(Key, value);
    }
}
