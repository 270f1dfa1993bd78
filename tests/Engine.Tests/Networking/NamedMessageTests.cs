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
            foreach (var size in (int[])[10, largest, 0, 8193, 1, 16 << 10])
            {
                writer.Clear();
                writer.WriteBytes(RandomNumberGenerator.GetBytes(size));
                Network.Messages.Send("Blob", 0, writer);
                sent.Add(Describe(1, writer.Written));
            }

            Network.Messages.Send("Voice", 0, new MessageWriter());
        });

        session.StepUntil(() => received.Count == 7);
        Assert.Equal([sent[0], "voice", .. sent[1..]], received);
    }

    [Fact]
    public void AnAnnouncedSizeReservesNoMemory()
    {
        var packet = new MessageWriter();
        packet.Write(new BulkHeader(Name: 1, Length: 2_000_000_000, Predecessors: 0));
        packet.WriteBytes(new byte[1000]);
        var receiver = new BulkReceiver();

        var before = GC.GetAllocatedBytesForCurrentThread();
        receiver.Receive(packet.Memory);

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 32 << 10);
    }

    private static string Describe(ulong sender, ReadOnlySpan<byte> bytes) =>
        $"{bytes.Length} bytes from {sender}: {Convert.ToHexString(SHA256.HashData(bytes))}";
}
