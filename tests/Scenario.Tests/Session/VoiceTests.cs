/*
 * Checks the voice chat from microphone to loudspeaker, and the sound page that controls it. Start
 * installs scripted audio and sets a place name, Settle waits until the peers know the newcomer's
 * location, and Speak makes a peer send a tone. Listeners are then judged by the samples in
 * Audio.Left and Audio.Right. The constructor hosts first, so the host is client 0 and the peers
 * that join get 1, 2 and so on; VoiceOf and PlayerId rely on these numbers.
 */
using Engine;
using Engine.Audio;
using Engine.Networking;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.AssetManagement;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.SharedUI;
using Runtime.Voice;

namespace Scenario.Tests.Session;

public sealed class VoiceTests : IDisposable
{
    private const double Hertz = 500;
    /// <summary>
    /// Counted in samples, as are the slices below: Second / 10 is a tenth of a second of sound.
    /// </summary>
    private const int Second = AudioSystem.SampleRate;
    private const int CodecDelay = Second / 100;

    private readonly TestSession _session = new();
    private readonly Peer _host;

    public VoiceTests() => _host = Settle(_session.Host(Start("Host", place: "office")));

    private static ScriptedAudio Audio => ScriptedAudio.Current;

    public void Dispose() => _session.Dispose();

    [Fact]
    public void AToneReachesTheOtherLocationsFromItsSpeakersSideAndNotItsOwn()
    {
        // Ada and Ben share a place, while Cleo and the host are each somewhere else. Ada joins
        // first and so is client 1.
        var (ada, ben, cleo) = (Join("Ada", "site"), Join("Ben", "site"), Join("Cleo", "home"));
        ada.Run(() =>
        {
            ScriptedDevice.Install().Head = new Pose(new Vector3(1.5f, 1.6f, 0), Quaternion.Identity);
            // The microphone hears 1500 Hz until Speak changes it to 500 Hz. If old input were
            // sent first, the measured frequency would give it away.
            Audio.Hertz = 3 * Hertz;
        });
        // The listeners must have Ada's voice at her new position before she speaks, or the first
        // samples would not yet lean to the right.
        _session.WaitUntilAll(() => VoiceOf(1).Transform.Position.X > 1.49f);

        // What was heard while recording was off must not be the first thing sent.
        Speak(ada, seconds: 0.4);
        foreach (var listener in new[] { _host, cleo })
        {
            // A voice that arrives in one burst begins after a short silence.
            listener.WaitUntil(() => Audio.Right.SkipWhile(sample => sample == 0).Count() > Second / 10);
            var (left, right) = listener.Get(() => (Audio.Left, Audio.Right));
            var start = right.FindIndex(sample => sample != 0);
            // The window runs from 10 to 100 milliseconds after the first sound, which leaves out
            // the codec's start. The wait above ensures that this many samples exist. Both ears
            // are cut at the same indices so that their loudness can be compared.
            var heard = (start + CodecDelay)..(start + Second / 10);
            (left, right) = (left[heard], right[heard]);
            Assert.Equal(Hertz, Tone.HertzOf(right), 3.0);
            // Ada stands to the right, so the right ear must be at least twice as loud as the
            // left.
            Assert.InRange(Tone.AmplitudeOf(right), 2 * Tone.AmplitudeOf(left), 1);
        }

        _session.Step(10);
        // Whoever is in the same place hears Ada directly, so neither Ben nor Ada herself may have
        // been given a clip for her voice.
        Assert.All([ada, ben], peer => Assert.True(peer.Get(() => VoiceOf(1).Clip is null)));
    }

    [Fact]
    public void AVoiceCarriesOnUnbrokenDuringALargeTransfer()
    {
        // The line's delay holds the stepped clocks to real time, in which the blob travels.
        var ada = Settle(_session.Join(Start("Ada", "site"), _session.Relay(delayMilliseconds: 5)));
        var hash = _host.Get(async () =>
        {
            // 12 << 20 is 12,582,912 bytes, enough for the transfer to span more than the second
            // of sound required below.
            var blob = new byte[12 << 20];
            await IAssetManager.Current.CreateBlobAsync(BlobHash.Compute(blob), blob);
            return BlobHash.Compute(blob);
        });

        // A long first frame gives the listener a reserve against the stalls of a busy test machine.
        Speak(_host, seconds: 0.3);
        ada.WaitUntil(() => Audio.Left.SkipWhile(sample => sample == 0).Count() > Second / 10);
        // Drops what was heard before the transfer, so that the samples measured are those played
        // while it ran.
        ada.Run(() => Audio.Left.Clear());
        Assert.Equal(12 << 20, ada.Get(async () => (await IAssetManager.Current.ReadBlobAsync(hash))!.Length));

        var heard = ada.Get(() => Audio.Left);
        Assert.True(heard.Count > Second, "The transfer was too short to tell.");
        Assert.Equal(Hertz, Tone.HertzOf(heard), 1.0);
        // A block of 10 milliseconds holds five periods of the tone. A short gap would vanish in
        // an average over the whole recording, but it pushes the amplitude of its own block below
        // 0.3.
        Assert.All(heard.Chunk(Second / 100), block => Assert.InRange(Tone.AmplitudeOf(block), 0.3, 0.5));
    }

    [Fact]
    public void ImpossibleAndForgedFramesAreDroppedBeforeAnyoneDecodesThem()
    {
        // Eve becomes client 1 and Ben client 2.
        var (eve, ben) = (Join("Eve", "site"), Join("Ben", "home"));
        (int Length, int Channels, int Count, int Bytes)[] impossible =
        [
            (-1, 1, -1, 0), (0, 1, 0, 0), (481, 1, 481, 481), (9, 1, 3, 3), (9, 1, 9, 3), (3, 1, 3, 9),
            (3, 0, 3, 3), (3, 3, 3, 3),
        ];
        eve.Run(() =>
        {
            // Well-formed frames in Ben's name, sent by Eve to the host. Nothing but the sender is
            // wrong with them, so they test the check of who speaks apart from the checks of size.
            SendFrame(OpusMessage.Retransmit(PlayerId(2)), 0, (3, 1, 3, 3));
            SendFrame(OpusMessage.Decode(PlayerId(2)), 0, (3, 1, 3, 3));
            // In most of these the numbers contradict each other: (9, 1, 9, 3) announces nine but
            // carries three bytes, and (3, 1, 3, 9) carries too many. (481, 1, 481, 481) agrees
            // with itself, so its size alone has to rule it out.
            Array.ForEach(impossible, frame => SendFrame(OpusMessage.Retransmit(PlayerId(1)), 0, frame));
        });
        // The host sends the same frames straight to Ben, because a client has to check for itself
        // what the host passes on.
        _host.Run(() => Array.ForEach(impossible, frame => SendFrame(OpusMessage.Decode(PlayerId(1)), 2, frame)));

        // The eight impossible frames must leave eight lines in the host's log and eight in Ben's.
        // The forged ones are judged by the clips below, which must stay null.
        _session.StepUntil(() => new[] { _host, ben }.All(peer => peer.CountInLog("Dropped") == impossible.Length));
        _session.Step(10);
        _session.RunOnAll(() => Assert.True(VoiceOf(1).Clip is null && VoiceOf(2).Clip is null));
    }

    [Fact]
    public void TheSoundPageSwitchesTheVoiceAtOnceAndTheMicrophoneWhenApplied()
    {
        var ada = Join("Ada", "site");
        _host.Run(() =>
        {
            Menu.Open();
            Menu.GoTo("Settings", "sound");
            Peer.Engine.ClickOn("Voice");
        });
        // Ada hears the host although Apply has not been clicked: the voice switch works at once,
        // and the page offers no Apply for it.
        ada.WaitUntil(() => VoiceOf(0).IsPlaying);

        _host.Run(() =>
        {
            Assert.Null(MenuInput.FindShown("Apply"));
            Peer.Engine.ClickOn("Input");
            // The choices are looked up from the panel's root, because the open list is not
            // searched for inside the dropdown itself.
            var menu = Peer.Engine.WaitForShown("Input").Panel!.Root;
            Peer.Engine.ClickOn(menu.FindAll<Label>().Single(choice => choice.Text == "Webcam"));
            Peer.Engine.DragOn("Bitrate/drag-container", new Vector2(0.66f, 0.5f), new Vector2(0.3f, 0.5f));
            Assert.Equal(VoiceBitrate.Medium, GameSettings.VoiceBitrate);
            // Choosing Webcam has opened nothing yet. The second entry appears only after Apply.
            Assert.Equal([""], Audio.Opened);
            Peer.Engine.SavePictures(NavbarDocument.Instance!.SceneObject.Get<Document>(), "page-sound-changed");

            Peer.Engine.ClickOn("Apply");
            Assert.Equal(["", "Webcam"], Audio.Opened);
            Assert.Null(MenuInput.FindShown("Apply"));
        });
    }

    [Fact]
    public void AnOpenDropdownClosesWhenTheMenuIsHidden() => _host.Run(() =>
    {
        Menu.Open();
        Menu.GoTo("Settings", "sound");
        // The root is kept from before the menu is hidden, so that OpenList can also search it
        // while nothing is shown.
        var page = Peer.Engine.WaitForShown("Input").Panel!.Root;
        Peer.Engine.ClickOn("Voice");
        Peer.Engine.ClickOn("Input");
        Peer.Engine.StepUntil(() => OpenList() is not null);

        Peer.Engine.Tap(Key.M);
        Peer.Engine.Step(2);
        Assert.Null(OpenList());
        Peer.Engine.Tap(Key.M);
        var input = Peer.Engine.WaitForShown("Input");
        // The list must be gone and the dropdown must also have lost focus and its checked state,
        // or the menu would come back with a dropdown that looks open.
        Assert.Equal((null, false, false), (OpenList(), input.HasFocusWithin, input.IsChecked));

        Element? OpenList() => page.Find(className: "dropdown-menu");
    });

    [Fact]
    public void AMicrophoneThatIsGoneCostsOneWarningAndIsForgottenByThePage()
    {
        var ada = Start("Ada", "site");
        // The microphone is set before joining, which is why this test does not use the Join
        // helper.
        ada.Run(() => (GameSettings.Microphone, GameSettings.VoiceRecording) = ("Unplugged", true));
        Settle(_session.Join(ada)).Run(() =>
        {
            GameSettings.RefreshSettings();
            Menu.Open();
            Menu.GoTo("Settings", "sound");
            Assert.Equal("Default device", ((Dropdown)Peer.Engine.WaitForShown("Input")).Value);
            Assert.Equal("", GameSettings.Microphone);
        });

        // The settings were refreshed once more after joining, and that must not repeat the
        // warning.
        Assert.Equal(1, ada.CountInLog("Microphone 'Unplugged' could not be started"));
    }

    private static ulong PlayerId(ulong client) => Peer.Network.FindPlayerObject(client)!.Id;

    /// <summary>
    /// Finds the client's player as the current peer sees it, so the same number gives a different
    /// audio source in each peer.
    /// </summary>
    private static AudioSource VoiceOf(ulong client) =>
        Peer.Network.FindPlayerObject(client)!.SceneObject.Get<OpusPlayer>().AudioSource;

    /// <summary>
    /// Writes the header as given and a body of Bytes zeros, without comparing them. That is what
    /// lets a test send a frame that contradicts itself.
    /// </summary>
    private static void SendFrame(string name, ulong recipient, (int Length, int Channels, int Count, int Bytes) frame)
    {
        var writer = new MessageWriter();
        writer.WriteInt32(frame.Length);
        writer.WriteInt32(frame.Channels);
        writer.WriteInt32(frame.Count);
        writer.WriteBytes(new byte[frame.Bytes]);
        Peer.Network.Messages.Send(name, recipient, writer);
    }

    /// <summary>Switches the voice on, and lets the first frame last that long.</summary>
    private static void Speak(Peer peer, double seconds) => peer.Run(() =>
    {
        Audio.Hertz = Hertz;
        new VoiceSource().VoiceRecording = true;
        Peer.Engine.Step(1, seconds);
    });

    private Peer Join(string name, string place) => Settle(_session.Join(Start(name, place)));

    /// <summary>
    /// The id is read before the wait, since the condition runs inside other peers, where it would
    /// be theirs. Peers that are not in the session pass at once and do not hold up the wait.
    /// </summary>
    private Peer Settle(Peer peer)
    {
        var id = peer.ClientId;
        _session.WaitUntilAll(() => !Peer.Network.IsListening || Location.Of(id) is not null);
        return peer;
    }

    /// <summary>
    /// Audio and place are set before the peer hosts or joins, so that it enters the session with
    /// them.
    /// </summary>
    private Peer Start(string name, string place)
    {
        var peer = _session.StartApplication(name);
        peer.Run(() =>
        {
            ScriptedAudio.Install();
            GameSettings.LocationIdSuffix = place;
        });
        return peer;
    }
}
