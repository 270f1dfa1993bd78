/*
 * Covers named messages too large for one packet, first between real peers and then on a
 * BulkReceiver alone. The session test sends blobs of several sizes and compares digests of what
 * was sent with what the handlers received. The receiver tests feed it packets made by Piece,
 * where the first piece of a message starts with a BulkHeader and later ones are bare bytes. They
 * check that memory follows the bytes that arrive, and that the bound covers everything not yet
 * taken.
 */
using System.Security.Cryptography;
using Engine.Networking;
using Harness;
using static Engine.Tests.Networking.Stage;

namespace Engine.Tests.Networking;

public sealed class NamedMessageTests
{
    [Theory]
    [InlineData(0, 9_000_000)]
    [InlineData(0.05, 300_000)]
    public void MessagesOfOneNameArriveWholeAndInOrderWhileOthersPassThem(double loss, int largest)
    {
        using var session = new TestSession();
        var server = session.Serve(session.NewPeer("server"));
        var client = session.Join(session.NewPeer("client"), session.Relay(loss));
        List<string> sent = [], received = [];
        server.Run(() =>
        {
            Network.Messages.Register(
                "Blob", (sender, reader) => received.Add(Describe(sender, reader.ReadBytes(reader.Remaining))));
            Network.Messages.Register("Voice", (_, _) => received.Add("voice"));
        });

        client.Run(() =>
        {
            var writer = new MessageWriter();
            // The sizes include an empty message and a single byte, both queued behind large ones
            // that they must not overtake.
            foreach (var size in (int[])[10, largest, 0, 8193, 1, 16 << 10])
            {
                writer.Clear();
                writer.WriteBytes(RandomNumberGenerator.GetBytes(size));
                Network.Messages.Send("Blob", 0, writer);
                // The digest is made at once, because the next round clears and refills the same
                // writer.
                sent.Add(Describe(1, writer.Written));
            }

            Network.Messages.Send("Voice", 0, new MessageWriter());
        });

        session.StepUntil(() => received.Count == 7);
        // Voice is sent last, yet comes second: it passes the blobs that still wait, while these
        // keep their own order.
        Assert.Equal([sent[0], "voice", .. sent[1..]], received);
    }

    [Fact]
    public void AnAnnouncedSizeReservesNoMemory()
    {
        var packet = new MessageWriter();
        packet.Write(new BulkHeader(Name: 1, Length: 2_000_000_000, Predecessors: 0));
        packet.WriteBytes(new byte[1000]);
        var receiver = new BulkReceiver();

        // The packet and the receiver are made before this reading, so only Receive is measured:
        // 1000 bytes arrive for an announced two billion, and 32 kB is the most it may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        receiver.Receive(packet.Memory);

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 32 << 10);
    }

    [Fact]
    public void APeerCanHaveNoMoreOnItsWayThanTheBoundWhetherInOneMessageOrInManyThatWait()
    {
        const int Bound = 64 << 10;
        var waiting = new BulkReceiver(Bound);
        var oneTooLarge = new BulkReceiver(Bound);
        // Announcing one byte too many is not refused yet, as only the 65,536 bytes that came are
        // counted; the next byte goes over.
        oneTooLarge.Receive(Piece(new BulkHeader(1, Bound + 1, 0), Bound));
        // Four times 16 kB fills the bound exactly, so that one more byte is refused.
        for (var i = 0; i < 4; i++)
        {
            // Each says it comes after messages that never arrive, so none is ever taken.
            waiting.Receive(Piece(new BulkHeader(1, Bound / 4, Predecessors: 1000), Bound / 4));
        }

        var refusals = new[] { () => waiting.Receive(Piece(new BulkHeader(1, 1, 0), 1)), () => oneTooLarge.Receive(Piece(null, 1)) };
        Assert.All(refusals, refusal => Assert.Contains(
            "more than 64 kB, the most that a peer may have on its way",
            Assert.Throws<MalformedMessageException>(refusal).Message));
    }

    [Fact]
    public void ATakenMessageMakesRoomForTheNext()
    {
        const int Bound = 64 << 10;
        var receiver = new BulkReceiver(Bound);
        for (var i = 0; i < 8; i++)
        {
            // Half a megabyte passes through in all, which works only because TryTake gives back
            // the room before the next Receive.
            receiver.Receive(Piece(new BulkHeader(1, Bound, Predecessors: 0), Bound));
            Assert.True(receiver.TryTake(0, out _, out var payload));
            Assert.Equal(Bound, payload.Length);
        }
    }

    /// <summary>
    /// Without a header the packet continues the message begun before it.
    /// </summary>
    private static ReadOnlyMemory<byte> Piece(BulkHeader? header, int length)
    {
        var packet = new MessageWriter();
        if (header is { } first)
        {
            packet.Write(first);
        }

        packet.WriteBytes(new byte[length]);
        return packet.Memory;
    }

    private static string Describe(ulong sender, ReadOnlySpan<byte> bytes) =>
        $"{bytes.Length} bytes from {sender}: {Convert.ToHexString(SHA256.HashData(bytes))}";
}
