using Engine.Audio;
using Engine.Networking;

namespace Runtime.Voice;

/// <summary>Plays the voice of its object's owner as the server relays it.</summary>
public sealed class OpusPlayer : NetworkComponent
{
    private VoiceBuffer? _buffer;

    public required AudioSource AudioSource { get; init; }

    protected override void OnNetworkSpawn()
    {
        if (IsClient)
        {
            Network.Messages.Register(OpusMessage.Decode(NetworkObjectId), Receive);
        }
    }

    protected override void OnNetworkDespawn()
    {
        Network.Messages.Unregister(OpusMessage.Decode(NetworkObjectId));
        AudioSource.Stop();
        (AudioSource.Clip, _buffer) = (null, null);
    }

    private void Receive(ulong sender, MessageReader reader)
    {
        // Any client can send to a host under this name, and would be heard in another user's place.
        if (sender != NetworkManager.ServerClientId || !Opus.IsAvailable)
        {
            return;
        }

        var message = OpusMessage.Read(reader);
        _buffer ??= new VoiceBuffer(AudioSource, message.Channels);
        _buffer.Add(message.Packet);
    }
}
