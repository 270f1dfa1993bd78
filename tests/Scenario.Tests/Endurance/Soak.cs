/*
 * Plays out a randomised session and checks that its peers end up with the same state. The
 * constructor starts the host and stores the scene, but gives each guest only a relay; a guest's
 * application starts when IsPresent first finds it without one. StartOver spawns the scene, Run
 * hands out deeds and departures frame by frame, and Settle steps until Complaints stays empty.
 * The User records carry the state between these calls, and one generator supplies the dice, so
 * the order of draws matters.
 */
using Engine;
using Engine.Networking;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SharedUI;
using Scenario.Tests.Objects;

using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.Endurance;

/// <summary>
/// A host and three guests on bad lines, who do random things and come and go. The seed fixes the dice; what they hit
/// also depends on when packets arrive.
/// </summary>
internal sealed class Soak : IDisposable
{
    private const double Loss = 0.05;
    /// <summary>
    /// Leaving and killing each have a 1 in 350 chance per frame, so 400 frames add about one of
    /// each to the certain ones.
    /// </summary>
    private const int FramesBetweenDepartures = 350;
    /// <summary>
    /// An exclusive upper bound: an absence lasts 0 to 24 checks, and 0 means that the next check
    /// already brings the guest back.
    /// </summary>
    private const int FramesAway = 25;
    private const int FramesOfAgreement = 10;

    /// <summary>
    /// Each deed stands here as often as its weight, so a uniform index gives the odds: of 62
    /// entries 16 are Carry, about one in four, and one is LoadScene.
    /// </summary>
    private static readonly Deed[] WeightedDeeds =
    [
        .. new (Deed Deed, int Weight)[]
        {
            (Deed.Place, 6), (Deed.Carry, 16), (Deed.OpenDoor, 8), (Deed.Undo, 8), (Deed.Delete, 3), (Deed.Spray, 12),
            (Deed.Measure, 8), (Deed.LoadScene, 1),
        }.SelectMany(entry => Enumerable.Repeat(entry.Deed, entry.Weight)),
    ];

    private readonly TemporaryFolder _folder = new();
    private readonly TestPortal _portal = new();
    private readonly TestSession _session = new();
    /// <summary>
    /// Adding, dropping or moving a single draw changes what every later one decides for the same
    /// seed.
    /// </summary>
    private readonly Random _random;
    private readonly List<User> _users = [];
    private readonly Guid _scene;
    private readonly Guid[] _furniture;

    public Soak(int seed)
    {
        _random = new Random(seed);
        _users.Add(new User("Host", line: null));
        _session.Host(Start(_users[0]));
        _scene = Host.Get(Showroom.StoreAsync);
        _furniture = Host.Get(() => Manager.GetStoredAssetGuidsByTypeAsync<SerializedPlaceableObjectAsset>());
        foreach (var (name, delay) in new[] { ("Ada", 10), ("Ben", 40), ("Cleo", 80) })
        {
            _users.Add(new User(name, _session.Relay(Loss, delay)));
        }
    }

    /// <summary>How often each deed took effect, and each kind of coming and going happened.</summary>
    public SortedDictionary<string, int> Tally { get; } = [];

    public IEnumerable<Peer> Peers => _session.Peers;

    /// <summary>
    /// Not null once the constructor has started it, because Run picks whom to remove from index 1
    /// upwards.
    /// </summary>
    private Peer Host => _users[0].Peer!;

    private IEnumerable<User> Guests => _users.Skip(1);

    /// <summary>Puts the session back to the bare scene, with everybody in it.</summary>
    public void StartOver()
    {
        var scene = _scene;
        Host.Run(() => Spawn(scene));
        // A count of one means that whatever the deeds had spawned is gone and only the scene is
        // left.
        Host.WaitUntil(() => Manager.SpawnedAssets.Count == 1);
        Settle();
    }

    /// <summary>In that many frames, one guest leaves and one is killed for certain, and more may be.</summary>
    public void Run(int frames)
    {
        // Both numbers lie below the frame count, so the loop is sure to reach them. They may be
        // equal, and may then even hit the same guest.
        var (leaving, killing) = (_random.Next(frames), _random.Next(frames));
        for (var frame = 0; frame < frames; frame++)
        {
            if (frame == leaving || _random.Next(FramesBetweenDepartures) == 0)
            {
                Leave(_users[_random.Next(1, _users.Count)]);
            }

            if (frame == killing || _random.Next(FramesBetweenDepartures) == 0)
            {
                Kill(_users[_random.Next(1, _users.Count)]);
            }

            foreach (var user in _users)
            {
                // IsPresent comes first because it counts down absences and starts missing
                // applications, which Begin relies on. Call it once per user and frame, or
                // absences get shorter.
                if (IsPresent(user) && IsIdle(user))
                {
                    Begin(user, WeightedDeeds[_random.Next(WeightedDeeds.Length)]);
                }
            }

            _session.Step();
        }
    }

    /// <summary>Lets everybody finish and come back, and fails unless all then agree and nothing is held.</summary>
    public void Settle()
    {
        // Declared outside the condition so that the last complaints can still be reported after a
        // timeout.
        var (complaints, agreed) = (new List<string>(), 0);
        try
        {
            _session.StepUntil(() =>
            {
                complaints = Complaints();
                // Only an unbroken run counts: nine clean checks and then one complaint start
                // again from zero.
                agreed = complaints.Count == 0 ? agreed + 1 : 0;
                return agreed == FramesOfAgreement;
            });
        }
        catch (TimeoutException exception)
        {
            Assert.Fail($"{string.Join('\n', complaints)}\n\n{exception.Message}");
        }
    }

    public void Dispose()
    {
        // Disposal runs inside out, the session before the portal and the folder that its
        // applications were given, and goes on if one of them throws.
        using (_folder)
        using (_portal)
        {
            _session.Dispose();
        }
    }

    private static void EmptyHands()
    {
        IClickable.Selection = null;
        if (RestlessUser.All<SprayCanRig>().Exists(can => can.IsEquipped))
        {
            var carrier = RestlessUser.All<InputInteractor>().First(hand => hand.CarriesTool);
            var hand = carrier.Handedness == Handedness.Left ? Showroom.Device.Left : Showroom.Device.Right;
            // Grip is pressed on even frames and released on odd ones, since a button held down
            // would not give a new press if the first one failed to put the can away.
            hand.Tap(Clock.FrameCount % 2 == 0 ? HandButtons.Grip : HandButtons.None);
        }
    }

    private List<string> Complaints()
    {
        // The single & is deliberate: IsIdle must also run for absent users, to collect their
        // finished work. FindAll visits everybody, so all absences count down together.
        if (_users.FindAll(user => !(IsPresent(user) & IsIdle(user))) is [_, ..] busy)
        {
            return busy.ConvertAll(user => $"{user.Name} is away or at work");
        }

        _session.RunOnAll(EmptyHands);
        var views = _users.ConvertAll(user => user.Peer!.Get(SessionView.Take));
        // Both numbers must equal the number of users, host included: with three guests, four
        // connections and four places taken across all locations.
        var seats = Host.Get(
            () => (Peer.Network.ConnectedClientIds.Count, Location.Locations.Sum(place => place.Clients.Count)));
        return
        [
            .. _users.Zip(views).SelectMany(pair => pair.Second.DifferencesFrom(views[0]).Concat(pair.Second.Held)
                .Select(complaint => $"{pair.First.Name}: {complaint}")),
            .. seats == (_users.Count, _users.Count) ? [] : new[] { $"The host counts {seats} users" },
        ];
    }

    private Peer Start(User user)
    {
        // Either "0" or "1", drawn at each start, so users may share a location or not, and a
        // restarted one may change sides.
        var place = $"{_random.Next(2)}";
        user.Peer = _session.StartApplication(
            user.Name, dataPath: _folder[$"{user.Name} {user.Installation}"], arguments: ["--portal", _portal.Address]);
        user.Peer.Run(() =>
        {
            ScriptedDevice.Install();
            GameSettings.LocationIdSuffix = place;
            Showroom.Enter();
        });
        return user.Peer;
    }

    /// <summary>Also brings back a guest who has been away for long enough, for whatever reason.</summary>
    private bool IsPresent(User user)
    {
        if (user.FramesAway > 0)
        {
            user.FramesAway--;
            return false;
        }

        var (peer, port) = (user.Peer ?? Start(user), user.Line?.Port);
        // Covers a fresh application, one that left and one whose connection was lost. The tally
        // counts attempts to join, not arrivals.
        if (!peer.Get(() => Peer.Network.IsListening))
        {
            Count("Join");
            peer.Run(() =>
            {
                var page = Page.Find<JoinPage>()!;
                page.ConnectUri = $"127.0.0.1:{port}";
                page.Connect();
            });
        }

        return peer.Get(() => RestlessUser.IsInSession);
    }

    private bool IsIdle(User user)
    {
        // Finished work is collected here and nowhere else. GetResult rethrows the exception of a
        // failed deed, which fails the test, and a deed that returns false is left out of the
        // tally.
        if (user.Work is (var deed, Task<bool> { IsCompleted: true } work))
        {
            user.Work = null;
            if (work.GetAwaiter().GetResult())
            {
                Count($"{deed}");
            }
        }

        return user.Work is null;
    }

    private void Begin(User user, Deed deed)
    {
        // The deed gets a seed of its own, so however many frames it takes, it draws nothing from
        // the generator here.
        var (seed, scene, furniture) = (_random.Next(), _scene, _furniture);
        user.Work = (deed, user.Peer!.Begin(() => new RestlessUser(seed, scene, furniture).DoAsync(deed)));
    }

    private void Leave(User guest)
    {
        Count(nameof(Leave));
        // The application keeps running with its memory and data, and a deed under way stays in
        // Work until it finishes.
        guest.Peer?.Run(() => Peer.Network.Shutdown());
        guest.FramesAway = _random.Next(FramesAway);
    }

    private void Kill(User guest)
    {
        Count(nameof(Kill));
        guest.Peer?.Kill();
        guest.Peer?.Quit();
        (guest.Peer, guest.Work, guest.FramesAway) = (null, null, _random.Next(FramesAway));

        // Half of them come back with nothing, and have to fetch the assets again.
        guest.Installation += _random.Next(2);
    }

    private void Count(string what) => Tally[what] = Tally.GetValueOrDefault(what) + 1;

    private sealed class User(string name, UdpRelay? line)
    {
        public string Name => name;

        public UdpRelay? Line => line;

        /// <summary>
        /// Null before the first start and again after Kill; IsPresent fills it.
        /// </summary>
        public Peer? Peer { get; set; }

        public (Deed Deed, Task Task)? Work { get; set; }

        public int FramesAway { get; set; }

        public int Installation { get; set; }
    }
}
