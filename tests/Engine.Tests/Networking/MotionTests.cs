/*
 * Checks how the movement of objects reaches other peers: how smoothly it plays back, what each
 * packet carries, and who simulates a body. Most tests build a TestSession with a host, join
 * clients to it, and then drive frames by hand, either with session.Step or by waiting on a
 * condition. Where loss or reordering matters, one client joins through a relay whose Loss or
 * Overtakes is switched on only after the spawned objects have arrived. In these sessions the host
 * is client 0 and the first to join is client 1, which is why objects are spawned with owner 1.
 */
using Engine.Networking;
using Engine.Physics;
using Harness;
using static Engine.Tests.Networking.Stage;

namespace Engine.Tests.Networking;

public sealed class MotionTests
{
    [Fact]
    public void SteadyMotionIsShownSteadilyThoughSamplesAreLost()
    {
        // Samples come on every third frame, as a tick lasts three frames of 1/90 s.
        const double Frame = 1.0 / 90, Tick = 1.0 / 30;
        using var engine = new TestEngine();
        var shown = new SceneObject("Shown").Transform;
        var playback = new MotionPlayback();

        // One metre a second, and every fifth sample missing.
        for (var frame = 0; frame < 270; frame++)
        {
            // The position is read before Advance, so that the difference afterwards is the
            // movement of this one frame.
            var (time, before) = (frame * Frame, shown.Position.X);
            // Of the sampled frames 0, 3, 6, 9 and 12 the last is skipped, and so on in every run
            // of fifteen.
            if (frame % 3 == 0 && frame % 15 != 12)
            {
                var pose = new Pose(Vector3.Right * (float)time, Quaternion.Identity);
                // The sample's time starts at 1000 while the playback has only been advanced from
                // zero, so it has to work without a clock shared with the sender.
                playback.Add(new MotionSample(1000 + time, pose, Vector3.One), shown, Tick);
            }

            playback.Advance(shown, Frame);
            // The first third of a second is left for the playback to settle.
            if (frame > 30)
            {
                // At one metre a second, position in metres equals time in seconds: the speed may
                // be off by a tenth, and the picture may trail by up to 0.1 s but never run ahead.
                Assert.InRange((shown.Position.X - before) / Frame, 0.9, 1.1);
                Assert.InRange(time - shown.Position.X, 0, 0.1);
            }
        }
    }

    [Fact]
    public void AnOwnersMotionEndsInTheSamePlaceEverywhereEvenOverABadLine()
    {
        var (session, owner, line) = ShareAHeadOverABadLine();
        // Variables from a deconstruction cannot be declared with using, so a second one takes
        // over the disposal.
        using var disposal = session;

        // The watcher misses all twenty moves, and the line recovers only after the owner has
        // stopped moving the head. The last pose therefore has to reach it without any further
        // change to trigger a send.
        line.Loss = 1;
        for (var i = 1; i <= 20; i++)
        {
            owner.Run(() =>
            {
                The("Head").Transform.Pose = new Pose(new Vector3(i, 1, 0), Quaternion.Euler(0, i, 0));
                The("Head").Transform.LocalScale = new Vector3(2);
            });
            session.Step();
        }

        session.Join(session.NewPeer("late"));
        line.Loss = 0;

        session.WaitUntilAll(() => The("Head").Transform.Position == new Vector3(20, 1, 0));
        session.RunOnAll(() =>
        {
            Near.Equal(Quaternion.Euler(0, 20, 0), The("Head").Transform.Rotation);
            Assert.Equal(new Vector3(2), The("Head").Transform.LocalScale);
        });
    }

    // A head that turns in place leaves its position out of all but the moves that carry every part.
    [Fact]
    public void AMoveCarriesOnlyThePartsThatHaveChanged()
    {
        const int Frames = 2 * NetworkTransform.TicksBetweenWholeMoves;
        const int PositionBytes = 12;
        using var session = new TestSession();
        var host = session.Host(session.NewPeer("host"));
        var owner = session.Join(session.NewPeer("owner"));
        host.Run(() => Spawn(Head, owner: 1));
        session.WaitUntilAll(() => Has("Head"));
        owner.Run(() => The("Head").Transform.Position = Vector3.One);
        // Lets the sends that follow the first placement run out, so that they do not count
        // towards the turning run.
        session.Step(2 * NetworkTransform.TicksAfterChange);

        // Turning is measured first, as it leaves the head at x = 1; walking then ends at 1 +
        // Frames.
        var turning = BytesSentWhile(moves: false);
        var walking = BytesSentWhile(moves: true);

        // While turning, the position may still travel in the two whole moves that fit into
        // Frames, and in up to TicksAfterChange further ones. In the remaining frames a walking
        // head must cost at least the 12 bytes of three floats more.
        var leftOut = Frames - 2 - NetworkTransform.TicksAfterChange;
        Assert.True(walking - turning >= leftOut * PositionBytes, $"{walking} bytes walking, {turning} turning");
        session.WaitUntilAll(() => The("Head").Transform.Position == new Vector3(1 + Frames, 1, 1));

        long BytesSentWhile(bool moves)
        {
            var before = owner.Get(() => Network.Transport.BytesSent);
            for (var i = 0; i < Frames; i++)
            {
                // The loop variable is shared by all closures, so each gets a copy of its own.
                var degrees = i;
                owner.Run(() =>
                {
                    var head = The("Head").Transform;
                    head.Rotation = Quaternion.Euler(0, degrees, 0);
                    head.Position += moves ? Vector3.Right : Vector3.Zero;
                });
                session.Step();
            }

            return owner.Get(() => Network.Transport.BytesSent) - before;
        }
    }

    [Fact]
    public void APartLostOnABadLineArrivesWhileTheObjectGoesOnMoving()
    {
        var (session, owner, line) = ShareAHeadOverABadLine();
        using var disposal = session;
        var turned = Quaternion.Euler(0, 30, 0);

        line.Loss = 1;
        owner.Run(() => The("Head").Transform.Rotation = turned);
        // Runs for longer than the sends that follow a change, so every early copy of the turn is
        // lost on the way to the watcher. After that only a whole move can bring it.
        for (var i = 0; i < 2 * NetworkTransform.TicksAfterChange; i++)
        {
            MoveOn();
        }

        // The head never stops, so no peer is sent a rest, which would carry every part.
        line.Loss = 0;
        // The join is only begun, not awaited, because the head has to keep moving while the
        // newcomer arrives.
        session.BeginJoin(session.NewPeer("late"));
        for (var i = 0; !session.Peers.All(peer => peer.Get(() => Has("Head") && IsTurned(The("Head").Transform))); i++)
        {
            Assert.True(i < 4 * NetworkTransform.TicksBetweenWholeMoves, "The turn never arrived.");
            MoveOn();
        }

        void MoveOn()
        {
            owner.Run(() => The("Head").Transform.Position += Vector3.Right * 0.01f);
            session.Step();
        }

        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // allows about half a degree, while an unturned head gives cos 15° = 0.966 and fails.
        bool IsTurned(Transform head) => Math.Abs(Quaternion.Dot(head.Rotation, turned)) > 0.99999f;
    }

    [Fact]
    public void TicksKeepTheirRateInTheFramesThatStepPhysics()
    {
        const double Frame = 1.0 / 60;
        using var session = new TestSession();
        var host = session.Host(session.NewPeer("host"));
        var (ticks, ticksWithoutStep) = host.Get(() =>
        {
            var (ticks, withoutStep, hasStepped) = (0, 0, false);
            FrameLoop.Subscribe(FramePhase.Physics, () => hasStepped = true);
            // Counts the ticks, and apart from them those that come in a frame before physics has
            // stepped or without a step at all.
            Network.Ticked += () => (ticks, withoutStep) = (ticks + 1, withoutStep + (hasStepped ? 0 : 1));

            // One frame in six takes no step.
            for (var frame = 0; frame < 120; frame++)
            {
                hasStepped = false;
                FrameLoop.Step(Frame);
            }

            return (ticks, withoutStep);
        });

        // 120 frames less one in six leave 100 with a step, and each should bring one tick, give
        // or take one at the ends.
        Assert.InRange(ticks, 99, 101);
        Assert.Equal(0, ticksWithoutStep);
    }

    [Fact]
    public void ABodyFallsOnTheServerAndIsFollowedOnItsOwner()
    {
        using var session = new TestSession();
        var host = session.Host(session.NewPeer("host"));
        var client = session.Join(session.NewPeer("client"));
        host.Run(() =>
        {
            // The floor is made on the host alone, so a ball simulated by the client would find
            // nothing to land on.
            new SceneObject("Floor")
                .Add(new BoxCollider { Center = new Vector3(0, -2, 0), Size = new Vector3(9, 1, 9) });
            Spawn(Ball, owner: 1);
        });

        // The height is asked as well, so that a body asleep before it has fallen does not count.
        host.WaitUntil(
            () => The("Ball").Transform.Position.Y < -0.5f && The("Ball").SceneObject.Get<Rigidbody>().IsSleeping);
        var rest = host.Get(() => The("Ball").Transform.Position);

        client.WaitUntil(() => Vector3.Distance(The("Ball").Transform.Position, rest) < 1e-3f);
        Assert.True(client.Get(() => The("Ball").SceneObject.Get<Rigidbody>().IsKinematic));
    }

    // A packet that overtakes another on the way makes the other one older only for the objects that the newer one
    // moves: of those the older pulse is dropped, and of every other object it still arrives. The host sends one pulse
    // a frame, to each object in turn, so that a packet mostly carries one.
    [Theory]
    [InlineData("Box")]
    [InlineData("Box Room")]
    public void AnOvertakenPacketLosesOnlyWhatANewerOneReplaced(string names)
    {
        const int Frames = 60;
        var objects = names.Split(' ');
        using var session = new TestSession();
        var host = session.Host(session.NewPeer("host"));
        var line = session.Relay();
        var watcher = session.Join(session.NewPeer("watcher"), line);
        host.Run(() => Array.ForEach(objects, name => Spawn(name == "Box" ? Box : Room)));
        watcher.WaitUntil(() => objects.All(Has));
        // Switched on only once the watcher has every object, so that the spawns themselves come
        // in order.
        line.Overtakes = true;

        for (var frame = 1; frame <= Frames; frame++)
        {
            // With two names the frames alternate between them, and x rises with each frame, so it
            // also tells the order of sending.
            var (name, x) = (objects[frame % objects.Length], frame);
            host.Run(() => The(name).SendPulseRpc(new Pose(new Vector3(x, 0, 0), Quaternion.Identity)));
            session.Step();
        }

        // Each pulse either arrives or is counted as overtaken by a newer one of its object.
        watcher.WaitUntil(
            () => objects.Select(name => The(name).Pulses.Count).Sum() + Network.Transport.Overtaken == Frames);
        var arrived = watcher.Get(() => objects.Select(name => The(name).Pulses.ToArray()).ToArray());
        Assert.All(arrived, pulses => Assert.Equal(pulses.Order(), pulses));
        // With one object at least one pulse must be overtaken, or the relay would have proved
        // nothing. With two, neighbouring packets mostly concern different objects, so at least 45
        // of the 60 must arrive.
        var (least, most) = objects.Length == 1 ? (1, Frames - 1) : (Frames * 3 / 4, Frames);
        Assert.InRange(arrived.Sum(pulses => pulses.Length), least, most);
    }

    // A host, the head's owner, and a watcher on a line that the test can cut.
    private static (TestSession Session, Peer Owner, UdpRelay Line) ShareAHeadOverABadLine()
    {
        // Not disposed here: the session passes to the caller, who has to dispose of it.
        var session = new TestSession();
        var host = session.Host(session.NewPeer("host"));
        var owner = session.Join(session.NewPeer("owner"));
        var line = session.Relay();
        session.Join(session.NewPeer("watcher"), line);
        host.Run(() => Spawn(Head, owner: 1));
        // The head must be everywhere before a caller cuts the line, or the watcher would lack the
        // object itself and not just its moves.
        session.WaitUntilAll(() => Has("Head"));
        return (session, owner, line);
    }
}
