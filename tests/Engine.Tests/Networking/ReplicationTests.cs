using Engine.Networking;
using Harness;
using static Engine.Tests.Networking.Stage;

namespace Engine.Tests.Networking;

public sealed class ReplicationTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly Peer _host;

    public ReplicationTests() => _host = _session.Host(_session.NewPeer("host"));

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.1, 100)]
    public void ThreePeersOneOfThemLateAgree(double loss, int delay)
    {
        var early = _session.Join(_session.NewPeer("early"), _session.Relay(loss, delay));
        _host.Run(() =>
        {
            // The child is the older of the two, so a newcomer cannot simply be sent them in the order of their spawn.
            var (box, room) = (Spawn(Box, owner: 1), Spawn(Room));
            box.Transform.LocalPosition = Vector3.Up;
            box.Transform.SetParent(room.Transform, keepWorldPose: false);
            room.Friend.Value = new(box);
            room.NetworkObject.ChangeOwnership(1);
            for (var i = 0; i < 500; i++)
            {
                room.Items.Add(Guid.NewGuid());
            }

            room.Items.RemoveAt(3);
            Spawn(Head).SceneObject.Destroy();
        });
        early.WaitUntil(() => Has("Room") && The("Room").IsOwner);
        early.Run(() => The("Room").Label.Value = "a€€€");

        var late = _session.Join(_session.NewPeer("late"), _session.Relay(loss, delay));
        _host.Run(() => The("Room").Items.RemoveAt(0));
        _session.WaitForAgreement();

        late.Run(() =>
        {
            Assert.Equal([0UL, 1UL, 2UL], Network.ConnectedClientIds);
            Assert.Equal(
                ("a€€", 498, 1UL), (The("Room").Label.Value, The("Room").Items.Count, The("Room").OwnerClientId));
            Assert.Equal(("Room", Vector3.Up), (The("Box").SceneObject.Parent!.Name, The("Box").Transform.Position));
            Assert.True(The("Room").Friend.Value.TryResolve(out var friend) && friend == The("Box"));
            Assert.True(Network.FindPlayerObject(2)!.IsOwner);
            Assert.False(Has("Head"));
        });
    }

    [Fact]
    public void WhatIsSetBeforeTheSpawnComesWithItAndWhatFollowsArrivesInOrder()
    {
        var client = _session.Join(_session.NewPeer("client"));
        _host.Run(() =>
        {
            var box = Box.Instantiate().Get<Probe>();
            box.Count.Value = 5;
            box.NetworkObject.Spawn();
            box.Count.Value = 6;
            box.Items.Add(Guid.Empty);
            box.Items.Clear();
            box.SendDecreeRpc();
            box.NetworkObject.ChangeOwnership(1);
        });

        client.WaitUntil(() => Has("Box") && The("Box").IsOwner);
        Assert.Equal(
            ["spawn 5", "count 5>6", "Added 0", "Cleared 0", "decree at 6", "gained", "owner 0>1"],
            client.Get(() => The("Box").Events));
        Assert.Equal(["lost", "owner 0>1"], _host.Get(() => The("Box").Events[^2..]));
    }

    [Fact]
    public void AWriteThatCrossesAChangeOfOwnerIsUndone()
    {
        var client = _session.Join(_session.NewPeer("client"));
        _host.Run(() => Spawn(Box, owner: 1));
        client.WaitUntil(() => Has("Box"));

        client.Run(() => The("Box").Aim.Value = Vector3.One);
        _host.Run(() => The("Box").NetworkObject.ChangeOwnership(0));

        _session.WaitForAgreement();
        Assert.Equal(Vector3.Zero, client.Get(() => The("Box").Aim.Value));
        Assert.Equal(0, _host.CountInLog("Dropped"));
    }

    [Fact]
    public void ASpawnWithAValueThatItsStateCannotHoldIsDroppedForThatObjectAlone()
    {
        const int Marker = 0x5EED5EED;
        var client = _session.Join(_session.NewPeer("client"));
        var received = new List<byte[]>();
        client.Run(() => _ = WireTap.Record(received));
        _host.Run(() =>
        {
            var box = Box.Instantiate().Get<Probe>();
            box.Floors.Value = Marker;
            box.NetworkObject.Spawn();
        });
        client.WaitUntil(() => Has("Box") && The("Box").Floors.Value == Marker);
        var spawn = received.Last(message => message[0] == (byte)MessageKind.Spawn);
        var at = spawn.AsSpan().IndexOf(Packed(Marker));
        Assert.InRange(at, 2, spawn.Length);

        // The same spawn under two new ids, the first with a number of floors that no object may have.
        byte[] Forge(byte id, int floors)
        {
            byte[] forged = [.. spawn[..at], .. Packed(floors), .. spawn[(at + Packed(Marker).Length)..]];
            forged[1] = id;
            return forged;
        }

        // Signed numbers go zigzagged, seven bits a byte.
        static byte[] Packed(int value)
        {
            var bits = (uint)((value << 1) ^ (value >> 31));
            List<byte> bytes = [];
            for (; bits >= 0x80; bits >>= 7)
            {
                bytes.Add((byte)(bits | 0x80));
            }

            return [.. bytes, (byte)bits];
        }

        var (refused, accepted, clientId) = (Forge(100, -1), Forge(101, 3), client.ClientId);
        _host.Run(() =>
        {
            Network.Session!.Links[clientId].Send(refused);
            Network.Session!.Links[clientId].Send(accepted);
        });

        client.WaitUntil(() => Network.SpawnedObjects.ContainsKey(101));
        Assert.Equal(
            (false, 3),
            client.Get(() => (
                Network.SpawnedObjects.ContainsKey(100),
                Network.SpawnedObjects[101].SceneObject.Get<Probe>().Floors.Value)));
        Assert.Equal(1, client.CountInLog("it gives Floors a value that it cannot hold, -1"));
    }

    [Fact]
    public void AnObjectWhosePoseIsNotANumberIsSpawnedWhereItsParentStands()
    {
        var client = _session.Join(_session.NewPeer("client"));
        _host.Run(() =>
        {
            foreach (var template in new[] { Box, Head })
            {
                var spawned = template.Instantiate();
                (spawned.Transform.Position, spawned.Transform.LocalScale) = (new Vector3(float.NaN), new Vector3(2));
                spawned.Get<NetworkObject>().Spawn();
            }
        });

        client.WaitUntil(() => Has("Box") && Has("Head"));
        Assert.Equal(
            [(Vector3.Zero, Vector3.One), (Vector3.Zero, Vector3.One)],
            client.Get(() => new[] { "Box", "Head" }.Select(name => The(name).Transform)
                .Select(transform => (transform.Position, transform.LocalScale)).ToList()));
        Assert.Equal(0, client.CountInLog("Dropped"));
    }

    [Fact]
    public void WritingWithoutTheRightIsRefused()
    {
        var client = _session.Join(_session.NewPeer("client"));
        _host.Run(() => Spawn(Box));
        client.WaitUntil(() => Has("Box"));

        client.Run(() =>
        {
            var box = The("Box");
            (box.Count.Value, box.Aim.Value) = (1, Vector3.One);
            box.Items.Add(Guid.Empty);
            Assert.Equal((0, Vector3.Zero, 0), (box.Count.Value, box.Aim.Value, box.Items.Count));
            Assert.Throws<InvalidOperationException>(() => Spawn(Room));
        });

        client.AllowInLog("may not write");
        Assert.Equal(3, client.CountInLog("may not write"));
    }

    [Fact]
    public void ALeaversObjectsGoUnlessTheyOutliveTheirOwner()
    {
        var leaver = _session.Join(_session.NewPeer("leaver"));
        var witness = _session.Join(_session.NewPeer("witness"));
        _host.Run(() => Spawn(Box, owner: 1));
        _host.Run(() => Spawn(Room, owner: 1));
        _session.WaitForAgreement();

        leaver.Quit();

        witness.WaitUntil(() => Network.ConnectedClientIds.Count == 2);
        witness.Run(() =>
        {
            Assert.False(Has("Box"));
            Assert.Null(Network.FindPlayerObject(1));
            Assert.Equal(["spawn 0", "owner 1>0"], The("Room").Events);
        });
        Assert.Equal(1, witness.CountInLog("Despawned Box while spawned: True"));
        Assert.Equal(1, _host.CountInLog("Despawned Box while spawned: True"));
    }

    [Fact]
    public void ASteadySessionAllocatesNothingOnTheServersMainThread()
    {
        const int Frames = 100;
        var client = _session.Join(_session.NewPeer("client"));
        _session.Join(_session.NewPeer("witness"));
        _host.Run(() => Spawn(Head, owner: 1));
        client.WaitUntil(() => Has("Head"));
        var meter = _host.Keep(() => new AllocationMeter());

        for (var frame = 0; frame < Frames; frame++)
        {
            client.Run(() =>
            {
                The("Head").Aim.Value = The("Head").Transform.Position += Vector3.One;
                The("Head").SendPulseRpc(Pose.Identity);
            });
            _session.Step();
        }

        // The first frames fill the pools.
        Assert.InRange(_host.Get(() => meter.Value.Stop()), 0, Frames / 4);
        _host.WaitUntil(() => The("Head").Aim.Value.X == Frames);
    }

    // A session's whole state goes to a newcomer in one go, and the state of a large one passes the collector's bound
    // for large objects, above which a copy of its own size would make the host's frame wait for a full collection.
    [Fact]
    public void ANewcomerIsSentALargeSessionWithoutTheHostCopyingIt()
    {
        const int Items = 100_000;
        const int StateBytes = Items * 16;
        var room = _host.Keep(() => Spawn(Room));
        _host.Run(() =>
        {
            for (var i = 0; i < Items; i++)
            {
                room.Value.Items.Add(Guid.NewGuid());
            }
        });

        // The first newcomer fills the pools of writers and packets, as any first message of its size would.
        _session.Join(_session.NewPeer("first"));
        var meter = _host.Keep(() => new AllocationMeter());
        var late = _session.BeginJoin(_session.NewPeer("late"));
        late.WaitUntil(() => Network.IsConnectedClient);

        Assert.InRange(_host.Get(() => meter.Value.StopAndCountBytes()), 0, StateBytes / 4);
        Assert.Equal(_host.Get(() => room.Value.Items.ToArray()), late.Get(() => The("Room").Items.ToArray()));
    }

    private sealed class AllocationMeter
    {
        private long _before;
        private long _bytes;
        private int _allocatingFrames;

        public AllocationMeter()
        {
            FrameLoop.Subscribe(FramePhase.Input, BeginFrame);
            FrameLoop.Subscribe(FramePhase.Present, EndFrame);
        }

        public int Stop()
        {
            FrameLoop.Unsubscribe(FramePhase.Input, BeginFrame);
            FrameLoop.Unsubscribe(FramePhase.Present, EndFrame);
            return _allocatingFrames;
        }

        private void BeginFrame() => _before = GC.GetAllocatedBytesForCurrentThread();

        public long StopAndCountBytes()
        {
            Stop();
            return _bytes;
        }

        private void EndFrame()
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - _before;
            (_allocatingFrames, _bytes) = (_allocatingFrames + (allocated > 0 ? 1 : 0), _bytes + allocated);
        }
    }
}
