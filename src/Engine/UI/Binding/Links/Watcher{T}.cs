namespace Engine.UI;

/// <summary>A <see cref="Watcher"/> of a member of that type.</summary>
internal sealed class Watcher<T>(MemberPath path, object source, Func<object, T> read) : Watcher(path, source)
{
    private T? _value;

    public override object? Value => _value;

    public override bool Poll()
    {
        var previous = _value;
        _value = read(Source);
        return !EqualityComparer<T>.Default.Equals(previous, _value);
    }
}
