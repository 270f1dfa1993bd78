using Engine;
using Engine.Networking;

namespace Runtime.Player;

/// <summary>One finished stroke, as it travels between peers.</summary>
/// <param name="Author">The client that drew it; together with the id it names the stroke in a session.</param>
/// <param name="Id">The author's own number for it.</param>
/// <param name="WorldWidth">In metres.</param>
/// <param name="Positions">The samples, in the space of the stroke root.</param>
/// <param name="Normals">The surface's normal at each sample, in the same space.</param>
public readonly record struct SketchStrokeData(
    ulong Author, int Id, float WorldWidth, Vector3[]? Positions, Vector3[]? Normals)
    : INetworkSerializable<SketchStrokeData>
{
    public const int MinSamples = 2;

    private const int SampleBytes = 6 * sizeof(float);
    private const float MaxWidth = 5;

    /// <summary>Whether a peer may be asked to build it.</summary>
    public bool IsValid =>
        Positions is { Length: >= MinSamples and <= SketchNetworkSync.MaxSamples }
        && Normals?.Length == Positions.Length
        && WorldWidth is > 0 and <= MaxWidth
        && Array.TrueForAll(Positions, position => position.AllFinite)
        && Array.TrueForAll(Normals, normal => normal.AllFinite);

    public static SketchStrokeData Read(MessageReader reader)
    {
        var (author, id, width) = (reader.ReadUInt64(), reader.ReadInt32(), reader.ReadSingle());
        var count = reader.ReadInt32();
        if (count is < 0 or > SketchNetworkSync.MaxSamples || count * SampleBytes > reader.Remaining)
        {
            throw new MalformedMessageException($"A stroke claims {count} samples in {reader.Remaining} bytes.");
        }

        var (positions, normals) = (new Vector3[count], new Vector3[count]);
        for (var i = 0; i < count; i++)
        {
            (positions[i], normals[i]) = (reader.ReadVector3(), reader.ReadVector3());
        }

        return new SketchStrokeData(author, id, width, positions, normals);
    }

    public void Write(MessageWriter writer)
    {
        writer.WriteUInt64(Author);
        writer.WriteInt32(Id);
        writer.WriteSingle(WorldWidth);
        writer.WriteInt32(Positions?.Length ?? 0);
        for (var i = 0; i < Positions?.Length; i++)
        {
            writer.WriteVector3(Positions[i]);
            writer.WriteVector3(Normals![i]);
        }
    }
}
