/*
 * Puts one element of the spawner's replicated list on the wire and reads it back; Read and Write
 * must keep the same order and sizes.
 */
using Engine.Networking;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>The network form of a <see cref="SpawnedAssetEntry"/>: one block of 4,120 bytes.</summary>
internal readonly record struct SpawnedNetworkAsset(SpawnedAssetEntry Entry) : INetworkSerializable<SpawnedNetworkAsset>
{
    /// <summary>
    /// The id's 8 bytes and the GUID's 16 make up the rest of the block.
    /// </summary>
    private const int TypeNameSize = 4096;

    public static SpawnedNetworkAsset Read(MessageReader reader) =>
        new(new SpawnedAssetEntry(reader.ReadUInt64(), reader.ReadGuid(), reader.ReadFixedText(TypeNameSize)));

    public void Write(MessageWriter writer)
    {
        writer.WriteUInt64(Entry.ObjectId);
        writer.WriteGuid(Entry.AssetGuid);
        writer.WriteFixedText(Entry.AssetTypeName, TypeNameSize);
    }
}
