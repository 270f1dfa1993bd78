/*
 * Plays a SampleSource through SDL. Open passes the source to native code as a GC handle; SDL
 * calls Feed when the stream wants more, and Feed turns the handle back into the delegate and
 * pushes its samples. The handle must outlive the stream, so Dispose destroys the stream first.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Engine.Audio;

/// <summary>A stream to the default speaker, which asks for more on SDL's own thread.</summary>
internal sealed unsafe class SdlSpeaker(SDL_AudioStream* stream, GCHandle<SampleSource> source) : IDisposable
{
    private const int FrameBytes = Mixer.Channels * sizeof(float);
    private const int BlockFrames = 1024;

    public static SdlSpeaker? Open(SampleSource source)
    {
        var format = SdlAudioDevice.Format(Mixer.Channels);
        var handle = new GCHandle<SampleSource>(source);
        var stream = SDL_OpenAudioDeviceStream(
            SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, &Feed, GCHandle<SampleSource>.ToIntPtr(handle));
        if (stream is null)
        {
            // No stream took the handle over, so it has to be released here.
            handle.Dispose();
            return null;
        }

        SDL_ResumeAudioStreamDevice(stream);
        return new SdlSpeaker(stream, handle);
    }

    public void Dispose()
    {
        // This waits for a callback that is under way, so the handle is no longer in use afterwards.
        SDL_DestroyAudioStream(stream);
        source.Dispose();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(nint handle, SDL_AudioStream* stream, int wantedBytes, int totalBytes)
    {
        var source = GCHandle<SampleSource>.FromIntPtr(handle).Target;
        var block = stackalloc float[BlockFrames * Mixer.Channels];
        // Rounds up to whole frames, then goes in blocks that fit the stack buffer: 1500 frames
        // become 1024 and 476.
        for (var left = (wantedBytes + FrameBytes - 1) / FrameBytes; left > 0; left -= BlockFrames)
        {
            var frames = Math.Min(left, BlockFrames);
            source(new Span<float>(block, frames * Mixer.Channels));
            SDL_PutAudioStreamData(stream, (nint)block, frames * FrameBytes);
        }
    }
}
