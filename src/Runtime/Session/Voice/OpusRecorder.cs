/*
 * Carries a voice from the owner's microphone to listeners in other locations, in two halves that
 * meet at the server. On the owner's device, Capture runs on every App.Update while recording is
 * on, cuts the microphone's samples into frames through a queue, and SendFrame encodes and sends
 * each one. On the server, Relay takes those messages and sends them on under the name that
 * OpusPlayer listens to. A host that owns the object runs both halves. StartCapture and
 * StopCapture hold and release the device and encoder, while SetRecording only switches the
 * sampling on and off.
 */
using Engine;
using Engine.Audio;
using Engine.Networking;
using Runtime.Alignment;
using Runtime.Data;
using Utils;

namespace Runtime.Voice;

/// <summary>
/// On its owner's device, sends the microphone to the server. There it passes the voice on to the other locations;
/// the people in the speaker's own hear it through the air.
/// </summary>
public sealed class OpusRecorder : NetworkComponent
{
    /// <summary>Samples to a message: 2.5 ms.</summary>
    public const int FrameSize = 120;

    /// <summary>The longest encoded frame, in bytes.</summary>
    public const int OutputBufferSize = 480;

    private const int Channels = 1;
    private const int ChunkSize = 512;

    // A host handles its own message while it is still in the first writer.
    private readonly MessageWriter _request = new();
    private readonly MessageWriter _delivery = new();
    /// <summary>
    /// Capture leaves at most FrameSize samples behind before it adds the next chunk, so 120 + 512
    /// is the most that the queue has to hold.
    /// </summary>
    private readonly SampleQueue _pcmQueue = new(ChunkSize + FrameSize);
    private string _requestName = "";
    private string _deliveryName = "";
    private Microphone? _microphone;
    private OpusEncoder? _encoder;
    /// <summary>
    /// The microphone and bitrate that the running capture was started with, kept so that a
    /// settings refresh can tell whether it needs a restart.
    /// </summary>
    private string _currentMicrophone = "";
    private VoiceBitrate _currentVoiceBitrate;
    private bool _voiceRecording;

    protected override void OnNetworkSpawn()
    {
        (_requestName, _deliveryName) = (OpusMessage.Retransmit(NetworkObjectId), OpusMessage.Decode(NetworkObjectId));
        if (IsServer)
        {
            Network.Messages.Register(_requestName, Relay);
        }

        if (IsOwner)
        {
            StartCapture();
        }
    }

    protected override void OnNetworkDespawn()
    {
        StopCapture();
        Network.Messages.Unregister(_requestName);
    }

    private void StartCapture()
    {
        if (Microphone.Names.Count == 0)
        {
            Log.Warning("No microphone device available, voice recording stays off.");
            return;
        }

        if (!Opus.IsAvailable)
        {
            return;
        }

        (_currentMicrophone, _currentVoiceBitrate) = (GameSettings.Microphone, GameSettings.VoiceBitrate);
        _microphone = Microphone.Start(_currentMicrophone);
        if (_microphone is null)
        {
            Log.Warning($"Microphone '{_currentMicrophone}' could not be started, voice recording stays off.");
            return;
        }

        _encoder = new OpusEncoder(AudioSystem.SampleRate, Channels, (int)_currentVoiceBitrate);
        SetRecording(GameSettings.VoiceRecording);
        GameSettings.SettingsRefreshed += OnSettingsRefreshed;
    }

    private void StopCapture()
    {
        // Runs on despawn for every peer, and does nothing where no capture was started. Recording
        // goes off before the microphone is disposed, so that Capture is no longer called for it.
        GameSettings.SettingsRefreshed -= OnSettingsRefreshed;
        SetRecording(false);
        _microphone?.Dispose();
        (_microphone, _encoder) = (null, null);
    }

    private void OnSettingsRefreshed()
    {
        // A new device or bitrate needs a new microphone or encoder; the recording switch alone
        // keeps both.
        if (GameSettings.Microphone != _currentMicrophone || GameSettings.VoiceBitrate != _currentVoiceBitrate)
        {
            StopCapture();
            StartCapture();
        }
        else
        {
            SetRecording(GameSettings.VoiceRecording);
        }
    }

    private void SetRecording(bool isRecording)
    {
        // Without this check, a repeated refresh would subscribe Capture twice.
        if (isRecording == _voiceRecording)
        {
            return;
        }

        _voiceRecording = isRecording;
        if (isRecording)
        {
            // What was said while recording was off was not meant for the others.
            _microphone?.Discard();
            _pcmQueue.Skip(_pcmQueue.Count);
            App.Update += Capture;
        }
        else
        {
            App.Update -= Capture;
        }
    }

    private void Capture()
    {
        Span<float> chunk = stackalloc float[ChunkSize];
        // With 1200 samples available, two chunks are read and the other 176 wait for a later
        // update.
        while (_voiceRecording && _microphone is { Available: > ChunkSize })
        {
            _microphone.Read(chunk);
            _pcmQueue.TryEnqueue(chunk);
            // A first chunk of 512 gives four frames and leaves 32 samples, which lead the next
            // chunk.
            while (_pcmQueue.Count > FrameSize)
            {
                SendFrame();
            }
        }
    }

    private void SendFrame()
    {
        Span<float> frame = stackalloc float[FrameSize];
        Span<byte> packet = stackalloc byte[OutputBufferSize];
        _pcmQueue.Dequeue(frame);
        // The samples have left the queue by now, so a frame that encodes to nothing is skipped,
        // not retried.
        if (_encoder?.Encode(frame, packet) is > 0 and int length)
        {
            new OpusMessage(Channels, packet[..length]).WriteTo(_request);
            Network.Messages.Send(_requestName, NetworkManager.ServerClientId, _request);
        }
    }

    private void Relay(ulong sender, MessageReader reader)
    {
        // Only the owner may speak through this object; a message from any other client is
        // dropped.
        if (sender != OwnerClientId)
        {
            return;
        }

        // Read throws on a malformed message before anything is passed on. One written copy serves
        // all recipients.
        OpusMessage.Read(reader).WriteTo(_delivery);
        foreach (var location in Location.Locations)
        {
            // A speaker who is in no location is heard in all of them.
            if (location.Clients.Contains(sender))
            {
                continue;
            }

            for (var i = 0; i < location.Clients.Count; i++)
            {
                Network.Messages.Send(_deliveryName, location.Clients[i], _delivery);
            }
        }
    }
}
