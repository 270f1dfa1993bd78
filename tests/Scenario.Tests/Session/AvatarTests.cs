/*
 * Runs a two-user session, Ada hosting and Ben as client 1, and compares what each peer shows of
 * Ben's avatar: a head, two hands and a badge. The constructor returns only once both peers hold
 * three parts for each user, so every test starts from a settled scene. The static helpers read
 * the state of whichever peer is running, so they are called inside Run, Get or a wait on a peer.
 * Changes are made on one peer and awaited on the other, because they arrive over the network.
 */
using System.Reflection;
using Content;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Engine.UI;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Avatars;
using Runtime.Data;

namespace Scenario.Tests.Session;

public sealed class AvatarTests : IDisposable
{
    /// <summary>
    /// The host has id 0 and the first to join gets 1, so this holds only while the constructor
    /// joins Ben before anyone else.
    /// </summary>
    private const ulong Ben = 1;

    private readonly TestSession _session = new();
    private readonly Peer _ada;
    private readonly Peer _ben;

    public AvatarTests()
    {
        _ada = _session.Host(Start("Ada"));
        _ada.WaitUntil(() => Location.ClientLocation is not null);
        _ben = _session.Join(Start("Ben"));
        _session.WaitUntilAll(() => PartsOf(0).Count == 3 && PartsOf(Ben).Count == 3 && Location.Of(Ben) is not null);
    }

    /// <summary>
    /// The cast relies on Start, which installs a scripted device on each peer before it hosts or
    /// joins.
    /// </summary>
    private static ScriptedDevice Device => (ScriptedDevice)XrSystem.Device!;

    /// <summary>
    /// Null while this peer has no player object or no badge for Ben; tests use that null to tell
    /// that the badge is gone.
    /// </summary>
    private static BadgeDocument? BensBadge =>
        Peer.Network.FindPlayerObject(Ben)?.SceneObject.FindInChildren<BadgeDocument>();

    /// <summary>
    /// Joins name, location and owner icon so that one comparison covers all three: "Ben
    /// (1)||False" is a named user in an unnamed location with the icon hidden. Without a badge it
    /// gives an empty string, so a wait goes on instead of failing.
    /// </summary>
    private static string BensBadgeReads => BensBadge?.SceneObject.Get<Document>().Root is { } root
        ? $"{root.Get<Label>("UserName").Text}|{root.Get<Label>("LocationName").Text}|{root.Get("Icon").IsDisplayed}"
        : "";

    public void Dispose() => _session.Dispose();

    [Fact]
    public void TheOthersSeeAUsersHeadWhereItIsAndAsTheyChoseItButTheyThemselvesDoNot()
    {
        var pose = new Pose(new Vector3(1, 1.5f, 1.2f), Quaternion.Euler(10, 170, 5));
        _ben.Run(() =>
        {
            Device.Head = pose;
            (GameSettings.HeadId, GameSettings.AccessoryId, GameSettings.HeadColor) = (1, 0, new Color(0, 1, 0));
            GameSettings.RefreshSettings();
        });
        // Only the position is awaited, with a small tolerance; rotation, scale and looks are then
        // asserted once.
        _ada.WaitUntil(() => Vector3.Distance(HeadRepresentation.Of(Ben)!.Transform.Position, pose.Position) < 1e-4f);

        Assert.Equal("Bob, Hair, Glasses", _ada.Get(() => ShownOf(HeadRepresentation.Of(Ben)!)));
        // Ada keeps her own look, which shows that Ben's choice landed on his head alone.
        Assert.Equal("Side parting, Hair", _ben.Get(() => ShownOf(HeadRepresentation.Of(0)!)));
        // The constructor has already seen Ben's three parts on his own peer, so an empty string
        // means that they exist there with no renderer enabled.
        Assert.Equal("", _ben.Get(() => string.Concat(PartsOf(Ben).Select(ShownOf))));
        _ada.Run(() =>
        {
            var head = HeadRepresentation.Of(Ben)!;
            Near.Equal(pose.Rotation, head.Transform.Rotation);
            Near.Equal(Vector3.One, head.Transform.WorldScale);
            Assert.Equal(new Color(0, 1, 0), head.Appearance.HairRenderers[1].Overrides.GetColor(MaterialId.BaseColor));

            var badge = BensBadge!.Transform;
            // The offset has to point straight up although the head is tilted, so the badge takes
            // the head's position but not its rotation.
            Near.Equal(Vector3.Up, (badge.Position - pose.Position).Normalized);
            // Forward runs from Ada's camera towards the badge, so it turns with the viewer.
            Near.Equal((badge.Position - Camera.Main!.Transform.Position).Normalized, badge.Forward);
        });
    }

    [Fact]
    public void AHandComesAndGoesWithItsTrackingAndAnAvatarWithItsUser()
    {
        _ben.Run(() => Device.Left.Tracking = HandTracking.Lost);
        _session.WaitUntilAll(() => PartsOf(Ben).Count == 2);
        _ben.Run(() => Device.Left.Tracking = HandTracking.Full);
        _session.WaitUntilAll(() => PartsOf(Ben).Count == 3);

        // Lost again before the server has answered.
        _ben.Run(() =>
        {
            // With no wait between the three calls, the request made by enabling is still open
            // when the target goes away. The representation that arrives late finds no target,
            // logs the line awaited below, and has to vanish on both peers together with the
            // badge.
            var target = XrOrigin.Current!.Head.SceneObject.Get<HeadRepresentationTarget>();
            target.Disable();
            target.Enable();
            target.Disable();
        });
        _ben.WaitForLog("Target of representation does not exist!");
        _session.WaitUntilAll(() => HeadRepresentation.Of(Ben) is null && BensBadge is null);

        // Shutting down the network leaves the application running, so the same peer can join
        // again below.
        _ben.Run(() => Peer.Network.Shutdown());
        _ada.WaitUntil(() => PartsOf(Ben).Count == 0);
        // A rejoining user gets a new client id, so Ben's constant no longer fits. Two parts are
        // expected instead of three because the head's target is still disabled from the step
        // above.
        var again = _session.Join(_ben).ClientId;
        _ada.WaitUntil(() => PartsOf(again).Count == 2 && PartsOf(again).TrueForAll(IsPlaced));
    }

    [Fact]
    public void SomeoneWhoJoinsLateSeesAHandThatAlreadyHoldsSomething()
    {
        _ben.Run(() =>
        {
            Presence.Instance!.ShowVirtualWorld();
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(3, 1, -1);
            box.Add<BoxCollider>();
            box.Add<Interactable>();
            Device.Right.AimAt(box.Transform.Position);
        });
        // Hovering without grabbing is awaited first, so the later grab is known to come from the
        // button press.
        _ada.WaitUntil(() => BensRightHandIs("Hovering") && !BensRightHandIs("Grabbing"));
        _ben.Run(() => Device.Right.Press(HandButtons.Grip));
        _ada.WaitUntil(() => BensRightHandIs("Grabbing"));

        // Cleo was absent when the grip was pressed, so she can know of the grab only from state
        // handed over on joining. There is no wait before the assertion: it has to be right as
        // soon as Join returns.
        var cleo = _session.Join(Start("Cleo"));
        Assert.True(cleo.Get(() => BensRightHandIs("Grabbing") && !BensRightHandIs("Pointing")));
    }

    [Fact]
    public void ABadgeFollowsTheNameTheLocationAndItsOwnerAndFitsThem()
    {
        _ada.WaitUntil(() => BensBadgeReads == "Ben (1)||False");
        // Measured with the short name, to be compared with the width that the long one needs.
        var narrow = _ada.Get(() => BensBadge!.Transform.LocalScale.X);

        _ben.Run(() =>
        {
            GameSettings.UserName = "Benedikta Oberhausen";
            GameSettings.RefreshSettings();
        });
        _ada.WaitUntil(() => BensBadgeReads == "Benedikta Oberhausen (1)||False");
        _ada.Run(() => Location.ClientLocation!.Name.Value = "Studio");
        _ada.WaitUntil(() => BensBadgeReads == "Benedikta Oberhausen (1)|Studio|False");
        _ada.Run(() => Location.ClientLocation!.NetworkObject.ChangeOwnership(Ben));
        _ada.WaitUntil(() => BensBadgeReads == "Benedikta Oberhausen (1)|Studio|True");

        _ada.Run(() =>
        {
            var (badge, texture) = (BensBadge!.Transform, BensBadge.SceneObject.Get<Renderer>().Material!.Texture!);
            Assert.True(badge.LocalScale.X > 2 * narrow);
            // Scale is the texture's size divided by 624, so a texture 1248 wide must give a scale
            // of 2 within 0.002.
            Assert.Equal(texture.Width / 624.0, badge.LocalScale.X, 0.002);
            Assert.Equal(texture.Height / 624.0, badge.LocalScale.Y, 0.002);
        });
        Assert.True(_ben.Get(() => BensBadge is null));
    }

    [Fact]
    public void AClientCanHaveNothingButRepresentationsSpawned()
    {
        var before = _ada.Get(() => Peer.Network.SpawnedObjects.Count);
        _ben.Run(() =>
        {
            // The first template is known to the host but makes no representation, the second is
            // not known at all; each is refused with its own message. Both messages are awaited
            // before the count is compared, so both requests have been handled by then.
            foreach (var template in new[] { SessionTemplates.Location, new Template("Unknown", _ => { }) })
            {
                var target = new BaseRepresentationTarget { RepresentationNetworkTemplate = template };
                new SceneObject("Target").Add(target);
            }
        });

        _ada.AllowInLog("No networked template has the hash");
        _ada.WaitForLog("'Location' is not a representation");
        _ada.WaitForLog("No networked template has the hash");
        Assert.Equal(before, _ada.Get(() => Peer.Network.SpawnedObjects.Count));
    }

    [Fact]
    public void AClientGetsOneRepresentationATargetAndAFewInAll()
    {
        const int Requests = 100;
        _ben.Run(() =>
        {
            // As a tampered client would: the head's target again and again, then ever new ones.
            var head = HeadRepresentation.Of(Ben)!.TargetEntityId.Value;
            var manager = Peer.Network.FindPlayerObject(Ben)!.SceneObject.FindInChildren<RepresentationManager>()!;
            // The method is private and reached by name, so renaming it breaks this test only when
            // it runs.
            var spawn = typeof(RepresentationManager).GetMethod(
                "SendSpawnRepresentationRpc", BindingFlags.Instance | BindingFlags.NonPublic)!;
            var hash = NetworkManager.HashOf(AvatarTemplates.Head);
            for (var i = 0; i < Requests; i++)
            {
                // Even rounds repeat the head's target, odd ones name a new id: round 1 gives head
                // + 2, round 3 head + 4. That makes 50 repeats and 50 new targets.
                spawn.Invoke(manager, [hash, Ben, i % 2 == 0 ? head : head + 1 + (ulong)i]);
            }

            Location.ClientLocation!.SendReceiveLocationNameOnServerRpc("Hut");
        });

        // Every spawn that the server made reached Ben before the name; those for no target of his are taken back.
        _ben.AllowInLog("Target of representation does not exist!");
        _ben.WaitUntil(() => Location.ClientLocation!.Name.Value == "Hut");
        // Three of the allowed representations are already in use, so only the remainder can be
        // spawned for new targets. Each of those logs one line on Ben's side, while the repeats
        // add none.
        Assert.Equal(
            RepresentationManager.MaxRepresentationsPerClient - 3,
            _ben.CountInLog("Target of representation does not exist!"));
        _session.WaitUntilAll(() => PartsOf(Ben).Count == 3);
    }

    /// <summary>
    /// Inactive parts count too, so a part that is merely hidden is not taken for one that is gone.
    /// </summary>
    private static List<BaseRepresentation> PartsOf(ulong client) =>
        Scene.Main.FindAll<BaseRepresentation>(includeInactive: true).FindAll(part => part.OwnerClientId == client);

    /// <summary>
    /// A part still at the origin fails this, so it tells a part that has received its pose from
    /// one that has only been spawned.
    /// </summary>
    private static bool IsPlaced(BaseRepresentation part) => part.Transform.Position.Y > 1;

    private static string ShownOf(BaseRepresentation part) => string.Join(
        ", ", part.SceneObject.FindAllInChildren<Renderer>().Where(shown => shown.Enabled).Select(shown => shown.Name));

    /// <summary>
    /// Single throws unless Ben has exactly one right hand on this peer, so this is only for
    /// moments when that hand is tracked.
    /// </summary>
    private static bool BensRightHandIs(string state) => PartsOf(Ben)
        .Single(part => part.SceneObject.Template == AvatarTemplates.RightHand)
        .SceneObject.FindInChildren<Animator>()!.GetBool(Animator.IdOf(state));

    private Peer Start(string name)
    {
        var peer = _session.StartApplication(name);
        peer.Run(() => ScriptedDevice.Install());
        return peer;
    }
}
