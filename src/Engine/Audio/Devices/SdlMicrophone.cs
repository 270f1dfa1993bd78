/*
 * Opens a recording device as a stream of floats at the engine's rate and hands over what SDL has
 * buffered; the object owns the stream until Dispose destroys it.
 */
using SDL;
using static SDL.SDL3;

namespace Engine.Audio;

/// <summary>A recording stream, in which SDL mixes however many channels the hardware has down to one.</summary>
internal sealed unsafe class SdlMicrophone(SDL_AudioStream* stream) : IAudioInput
{
    public static SdlMicrophone? Open(SDL_AudioDeviceID device)
    {
        var format = SdlAudioDevice.Format(channels: 1);
        var stream = SDL_OpenAudioDeviceStream(device, &format, null, 0);
        if (stream is null)
        {
            return null;
        }

        SDL_ResumeAudioStreamDevice(stream);
        return new SdlMicrophone(stream);
    }

    public int Read(Span<float> samples)
    {
        fixed (float* first = samples)
        {
            // SDL counts in bytes and returns -1 on failure, which becomes 0 samples; 4096 bytes
            // are 1024 samples.
            var bytes = SDL_GetAudioStreamData(stream, (nint)first, samples.Length * sizeof(float));
            return Math.Max(bytes, 0) / sizeof(float);
        }
    }

    public void Dispose() => SDL_DestroyAudioStream(stream);
}
