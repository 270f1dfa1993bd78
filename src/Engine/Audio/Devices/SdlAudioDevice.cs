using SDL;
using static SDL.SDL3;

namespace Engine.Audio;

/// <summary>This computer's sound hardware, which is left alone until it is first asked for.</summary>
public sealed unsafe class SdlAudioDevice : IAudioDevice
{
    private readonly Lazy<bool> _isStarted = new(Start);

    public IReadOnlyList<string> ListMicrophones() => [.. FindMicrophones().Select(microphone => microphone.Name)];

    public IAudioInput? OpenMicrophone(string name)
    {
        var id = name == ""
            ? SDL_AUDIO_DEVICE_DEFAULT_RECORDING
            : FindMicrophones().Find(microphone => microphone.Name == name).Id;
        return id != 0 && _isStarted.Value ? SdlMicrophone.Open(id) : null;
    }

    public IDisposable? OpenSpeaker(SampleSource source) => _isStarted.Value ? SdlSpeaker.Open(source) : null;

    /// <summary>The form of samples on our side of a stream; SDL converts from and to the hardware's own.</summary>
    internal static SDL_AudioSpec Format(int channels) =>
        new() { format = SDL_AUDIO_F32, channels = channels, freq = AudioSystem.SampleRate };

    private static bool Start()
    {
        // Starting a subsystem is not thread-safe, and engines in separate load contexts share the native library.
        lock (AppDomain.CurrentDomain)
        {
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");

            // With no sound card, ALSA would offer a default device that cannot open, and complain at length.
            if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd"))
            {
                SDL_SetHintWithPriority(
                    SDL_HINT_AUDIO_DRIVER, "pipewire,pulseaudio", SDL_HintPriority.SDL_HINT_DEFAULT);
            }

            return SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }

    private List<(SDL_AudioDeviceID Id, string Name)> FindMicrophones()
    {
        var found = new List<(SDL_AudioDeviceID, string)>();
        if (_isStarted.Value)
        {
            var count = 0;
            var ids = SDL_GetAudioRecordingDevices(&count);
            for (var i = 0; i < count; i++)
            {
                if (SDL_GetAudioDeviceName(ids[i]) is { } name)
                {
                    found.Add((ids[i], name));
                }
            }

            SDL_free(ids);
        }

        return found;
    }
}
