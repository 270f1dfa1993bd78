namespace Engine.Networking;

/// <summary>Opens the first packet of a large message.</summary>
/// <param name="Predecessors">How many messages of the main channel have to be handled before this one.</param>
internal readonly record struct BulkHeader(uint Name, int Length, long Predecessors) : INetworkSerializable<BulkHeader>
{
    public static BulkHeader Read(MessageReader reader) => new(
        reader.ReadUInt32(), (int)reader.ReadPacked((ulong)Array.MaxLength), (long)reader.ReadPacked(long.MaxValue));

    public void Write(MessageWriter writer)
    {
        writer.WriteUInt32(Name);
        writer.WritePacked((ulong)Length);
        writer.WritePacked((ulong)Predecessors);
    }
}
