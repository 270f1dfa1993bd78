namespace Engine.Networking;

/// <summary>
/// A pooled writer that starts with a message's kind. One scratch writer would not do, since sending a message can
/// run a handler that sends the next.
/// </summary>
internal readonly struct OutgoingMessage : IDisposable
{
    private static readonly Stack<MessageWriter> Pool = [];

    public OutgoingMessage(MessageKind kind)
    {
        Writer = Pool.TryPop(out var writer) ? writer : new MessageWriter();
        Writer.WriteEnum(kind);
    }

    /// <summary>Takes back a writer that was passed around on its own.</summary>
    public OutgoingMessage(MessageWriter writer) => Writer = writer;

    public MessageWriter Writer { get; }

    public ReadOnlySpan<byte> Bytes => Writer.Written;

    public void Dispose()
    {
        Writer.Clear();
        Pool.Push(Writer);
    }
}
