using Engine;
using Engine.Audio;

namespace Harness;

/// <summary>
/// Sound hardware that keeps to the engine's stepped clock: its microphones hear a tone, and its speaker keeps what it
/// has played.
/// </summary>
public sealed class ScriptedAudio : IAudioDevice
{
    /// <summary>The installed device.</summary>
    public static ScriptedAudio Current => (ScriptedAudio)AudioSystem.Device!;

    public List<string> Microphones { get; } = ["Headset", "Webcam"];

    /// <summary>The names under which microphones were opened, in order.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>The pitch in the room, in hertz; 0 is silence.</summary>
    public double Hertz { get; set; }

    public List<float> Left { get; } = [];

    public List<float> Right { get; } = [];

    private static long Now => (long)Math.Round(Clock.RealTime * AudioSystem.SampleRate);

    public static ScriptedAudio Install() => (ScriptedAudio)(AudioSystem.Device = new ScriptedAudio());

    public IReadOnlyList<string> ListMicrophones() => Microphones;

    public IAudioInput? OpenMicrophone(string name)
    {
        Opened.Add(name);
        return name == "" || Microphones.Contains(name) ? new Input(this) : null;
    }

    public IDisposable OpenSpeaker(SampleSource source) => new Speaker(this, source);

    private sealed class Input(ScriptedAudio device) : IAudioInput
    {
        private long _position = Now;

        public int Read(Span<float> samples)
        {
            var count = (int)Math.Min(samples.Length, Now - _position);
            Tone.Fill(samples[..count], device.Hertz, _position);
            _position += count;
            return count;
        }

        public void Dispose()
        {
        }
    }

    private sealed class Speaker : IDisposable
    {
        private const int Channels = 2;

        private readonly Action _play;
        private long _position = Now;

        // All that fell due in a frame is asked for at once, as a real device asks for a buffer. The mixer reads the
        // pitch and gains once a call, and the main thread changes them only between frames, so what is heard is the
        // same as frame by frame, for a small part of the cost.
        public Speaker(ScriptedAudio device, SampleSource source)
        {
            var block = Array.Empty<float>();
            _play = () =>
            {
                var frames = (int)(Now - _position);
                if (frames <= 0)
                {
                    return;
                }

                if (block.Length < Channels * frames)
                {
                    block = new float[Channels * frames];
                }

                var samples = block.AsSpan(0, Channels * frames);
                source(samples);
                for (var i = 0; i < samples.Length; i += Channels)
                {
                    device.Left.Add(samples[i]);
                    device.Right.Add(samples[i + 1]);
                }

                _position += frames;
            };
            FrameLoop.Subscribe(FramePhase.Present, _play);
        }

        public void Dispose() => FrameLoop.Unsubscribe(FramePhase.Present, _play);
    }
}
