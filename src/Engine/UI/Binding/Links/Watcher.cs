namespace Engine.UI;

/// <summary>Notices changes of one member of one object.</summary>
internal abstract class Watcher(MemberPath path, object source)
{
    public MemberPath Path => path;

    public object Source => source;

    /// <summary>The value as of the last poll.</summary>
    public abstract object? Value { get; }

    /// <summary>Reads the member, without boxing it, and says whether it has changed since the last poll.</summary>
    public abstract bool Poll();
}
