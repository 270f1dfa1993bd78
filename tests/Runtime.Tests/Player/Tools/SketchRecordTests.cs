/*
 * Checks the stroke record in three respects: its byte form, its validity rules and the undo
 * history that holds it. Stroke makes a record with a chosen number of samples and Bytes writes it
 * out, so a test can alter the bytes or the fields and see what is refused.
 */
using System.Buffers.Binary;
using Engine.Networking;
using Runtime.Player;

namespace Runtime.Tests.Player.Tools;

public sealed class SketchRecordTests
{
    /// <summary>
    /// The author, id and width take up the first 16 bytes, and the sample count follows as four
    /// more.
    /// </summary>
    private const int CountOffset = 16;

    [Theory]
    [InlineData(0)]
    [InlineData(2048)]
    public void AStrokeReadsBackFromItsWireForm(int samples)
    {
        var stroke = Stroke(samples);
        var bytes = Bytes(stroke);
        // Each sample is two vectors of 12 bytes, so 2048 samples make 20 + 49152 = 49172 bytes.
        Assert.Equal(20 + 24 * samples, bytes.Length);

        var read = new MessageReader(bytes).Read<SketchStrokeData>();
        Assert.Equal((stroke.Author, stroke.Id, stroke.WorldWidth), (read.Author, read.Id, read.WorldWidth));
        Assert.Equal(stroke.Positions, read.Positions);
        Assert.Equal(stroke.Normals, read.Normals);
    }

    [Theory]
    [InlineData(2, -1)]
    [InlineData(2, 2048)]
    [InlineData(2, int.MaxValue)]
    [InlineData(2049, 2049)]
    public void AFalseCountIsRefusedBeforeItIsAllocated(int samples, int claimed)
    {
        // The cases are a negative count, an allowed count with only two samples behind it, a huge
        // one, and a true count that is one over the limit of 2048.
        var bytes = Bytes(Stroke(samples));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(CountOffset), claimed);

        var refusal = Assert.Throws<MalformedMessageException>(() => new MessageReader(bytes).Read<SketchStrokeData>());
        Assert.Contains($"claims {claimed} samples", refusal.Message);
    }

    [Fact]
    public void OnlyAStrokeThatCanBeBuiltIsValid()
    {
        var good = Stroke(2);
        Assert.All([good, good with { WorldWidth = 5 }, Stroke(2048)], stroke => Assert.True(stroke.IsValid));
        // Valid strokes have 2 to 2048 samples, as many normals as positions, a width above 0 and
        // up to 5, and finite numbers. The default record must give false and not throw.
        SketchStrokeData[] bad =
        [
            default, Stroke(1), Stroke(2049), good with { Normals = new Vector3[3] },
            good with { WorldWidth = 0 }, good with { WorldWidth = 5.01f }, good with { WorldWidth = float.NaN },
            good with { Positions = [default, Vector3.NaN] },
            good with { Normals = [Vector3.PositiveInfinity, default] },
        ];
        Assert.All(bad, stroke => Assert.False(stroke.IsValid));
    }

    [Fact]
    public void TheHistoryKeepsToItsLimitsAndANewStrokeEndsRedo()
    {
        var history = new SketchHistory();
        for (var id = 0; id <= 4096; id++)
        {
            history.Add(Stroke(2) with { Id = id });
        }

        // Ids 0 to 4096 make 4097 strokes, one more than the history takes, so undo starts at 4095
        // and goes down to 3967.
        Assert.Equal(Enumerable.Range(3967, 129).Reverse(), Repeat(history.Undo, 129));
        // Redo keeps 128 strokes. It starts with the last one undone, 3967, and ends at 4094, so
        // the 129th call returns null.
        Assert.Equal(Enumerable.Range(3967, 128), Repeat(history.Redo, 129));

        history.Undo();
        history.Add(Stroke(2));
        Assert.Null(history.Redo());

        // OfType drops the nulls, so calls with nothing left to undo or redo shorten the list.
        static int[] Repeat(Func<SketchStrokeData?> step, int times) =>
            [.. Enumerable.Range(0, times).Select(_ => step()?.Id).OfType<int>()];
    }

    private static SketchStrokeData Stroke(int samples) => new(
        7, -3, 0.02f,
        [.. Enumerable.Range(0, samples).Select(i => new Vector3(i, 1, 2))],
        [.. Enumerable.Range(0, samples).Select(i => new Vector3(3, i, 4))]);

    private static byte[] Bytes(SketchStrokeData stroke)
    {
        var writer = new MessageWriter();
        writer.Write(stroke);
        return writer.Written.ToArray();
    }
}
