using System.Text;
using Engine.Networking;
using Harness;
using LiteNetLib;
using static Engine.Tests.Networking.Stage;
using DisconnectReason = Engine.Networking.DisconnectReason;

namespace Engine.Tests.Networking;

/// <summary>A server that is not one of ours, speaking to a real client, which shows and logs what it is told.</summary>
public sealed class HostileServerTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly Peer _client;

    public HostileServerTests() => _client = _session.NewPeer("client");

    public void Dispose() => _session.Dispose();

    public static TheoryData<bool, byte[], string> Explanations => new()
    {
        // Clearing the screen, setting the terminal's title, and the one-byte form of an escape.
        {
            true, Encoding.UTF8.GetBytes("Going\u001b[2J\u001b]0;title\u0007 \u009b31mnow\0"),
            "Going[2J]0;title 31mnow"
        },
        { false, Encoding.UTF8.GetBytes("Going\u001b[2J\u001b]0;title\u0007 now"), "Going[2J]0;title now" },

        // A forged line of the log; the breaks become spaces, so that the words stay apart.
        { false, Encoding.UTF8.GetBytes("\r\nFirst\r\n\r\nError: forged\tline\u2028"), "First Error: forged line" },
        { true, [0x42, 0x79, 0x65, 0xFF, 0xC3, 0x28, 0xED, 0xA0, 0x80, 0x21], "Bye\uFFFD\uFFFD(\uFFFD\uFFFD\uFFFD!" },

        // A megabyte, cut where the bound falls: between whole characters, never within a surrogate pair.
        { false, Encoding.UTF8.GetBytes(new string('é', 1 << 20)), new string('é', PeerExplanation.MaxLength) },
        {
            false, Encoding.UTF8.GetBytes("a" + string.Concat(Enumerable.Repeat("😀", 1 << 18))),
            "a" + string.Concat(Enumerable.Repeat("😀", (PeerExplanation.MaxLength / 2) - 1))
        },
    };

    [Theory]
    [MemberData(nameof(Explanations))]
    public void WhatAServerGivesAsItsReasonArrivesShortAndFreeOfControlCharacters(
        bool refuses, byte[] explanation, string expected)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request =>
        {
            if (refuses)
            {
                request.RejectForce(explanation);
            }
            else
            {
                SayGoodbye(request.Accept(), explanation);
            }
        };
        var server = new NetManager(events) { ChannelsCount = Link.ChannelCount, IPv6Enabled = false };
        server.Start("127.0.0.1", "::1", 0);
        try
        {
            _session.Port = (ushort)server.LocalPort;
            _session.BeginJoin(_client);
            _session.StepUntil(() =>
            {
                server.PollEvents();
                return _client.Get(() => !Network.IsListening);
            });

            Assert.Equal(
                (DisconnectReason.ClosedByRemote, expected),
                _client.Get(() => (Network.Transport.LastDisconnectReason, Network.DisconnectExplanation)));
        }
        finally
        {
            server.Stop();
        }
    }

    // The goodbye as our own server says it: an empty message, then the reason, each behind its length, on the
    // reliable stream cut into packets.
    private static void SayGoodbye(NetPeer peer, byte[] explanation)
    {
        var stream = new MessageWriter();
        stream.WritePacked(0);
        stream.WritePacked((ulong)explanation.Length);
        stream.WriteBytes(explanation);
        var packetSize = peer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered);
        for (var bytes = stream.Written; !bytes.IsEmpty; bytes = bytes[Math.Min(packetSize, bytes.Length)..])
        {
            peer.Send(bytes[..Math.Min(packetSize, bytes.Length)], 0, DeliveryMethod.ReliableOrdered);
        }
    }
}
