using System.Runtime.InteropServices;
using Engine.Audio;
using Harness;
using SDL;
using static SDL.SDL3;

namespace Engine.Tests.Audio;

public sealed class CaptureTests : IDisposable
{
    private const int Second = AudioSystem.SampleRate;

    private readonly TemporaryFolder _folder = new();
    private readonly TestEngine _engine = new();

    public void Dispose()
    {
        _engine.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AMicrophoneThatNobodyReadsKeepsOnlyItsLastSecond()
    {
        var device = ScriptedAudio.Install();
        using var microphone = Microphone.Start("")!;
        device.Hertz = 200;
        _engine.Advance(1.3);
        device.Hertz = 500;
        _engine.Advance(1);

        var samples = new float[2 * Second];
        Assert.Equal(Second, microphone.Read(samples));
        Assert.Equal(500, Tone.HertzOf(samples[..Second]), 1.0);
    }

    [Fact]
    public void AQueueHandsEverySampleInOrderFromOneThreadToAnother()
    {
        const int Blocks = 20_000;
        var queue = new SampleQueue(1000);
        var writer = new Thread(() =>
        {
            foreach (var block in Enumerable.Range(0, 7 * Blocks).Select(i => (float)i).Chunk(7))
            {
                SpinWait.SpinUntil(() => queue.TryEnqueue(block));
            }
        })
        { IsBackground = true };
        writer.Start();

        var (taken, buffer) = (new List<float>(), new float[13]);
        while (writer.IsAlive || queue.Count > 0)
        {
            taken.AddRange(buffer.AsSpan(0, queue.Dequeue(buffer)));
        }

        Assert.Equal(Enumerable.Range(0, 7 * Blocks).Select(i => (float)i), taken);
    }

    // SDL's disk driver stands in for the hardware, with a file for each direction.
    [Fact]
    public unsafe void AStereoMicrophoneIsMixedDownAndPlayedThroughTheRealDevice()
    {
        var (input, output) = (Path.Combine(_folder.Path, "in.raw"), Path.Combine(_folder.Path, "out.raw"));
        var tone = new float[10 * Second];
        Tone.Fill(tone, 300);
        File.WriteAllBytes(input, MemoryMarshal.AsBytes<float>([.. tone.SelectMany(right => new[] { 0, right })]));
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "disk");
        SDL_SetHint(SDL_HINT_AUDIO_DISK_INPUT_FILE, input);
        SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, output);
        AudioSystem.Device = new SdlAudioDevice();

        Assert.Null(Microphone.Start("Unplugged"));

        // The driver's hardware has as many channels as the first to open it asks for.
        var stereo = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = Second };
        var hardware = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_RECORDING, &stereo);
        var queue = new SampleQueue(Second);
        using (var microphone = Microphone.Start(Assert.Single(Microphone.Names))!)
        {
            var heard = new float[Second / 4];
            _engine.StepUntil(() => microphone.Available >= heard.Length);
            queue.TryEnqueue(heard.AsSpan(0, microphone.Read(heard)));
        }

        SDL_CloseAudioDevice(hardware);
        var source = new SceneObject("Source").Add<AudioSource>();
        source.Clip = new AudioClip("Echo", 1, Second, samples => samples[queue.Dequeue(samples)..].Clear());
        source.Play();
        _engine.StepUntil(() => queue.Count == 0);
        AudioSystem.Device = null;

        var played = MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(output).AsSpan()).ToArray();
        float[] left = [.. played.Where((_, i) => i % 2 == 0).SkipWhile(sample => sample == 0)];
        Assert.Equal(300, Tone.HertzOf(left[..(Second / 6)]), 1.0);
        Assert.Equal(Tone.Amplitude / 2, Tone.AmplitudeOf(left[(Second / 15)..(Second / 6)]), 0.01);
    }
}
