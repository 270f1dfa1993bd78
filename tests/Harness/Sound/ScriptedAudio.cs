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
        private readonly Action _play;
        private long _position = Now;

        public Speaker(ScriptedAudio device, SampleSource source)
        {
            var frame = new float[2];
            _play = () =>
            {
                for (; _position < Now; _position++)
                {
                    source(frame);
                    device.Left.Add(frame[0]);
                    device.Right.Add(frame[1]);
                }
            };
            FrameLoop.Subscribe(FramePhase.Present, _play);
        }

        public void Dispose() => FrameLoop.Unsubscribe(FramePhase.Present, _play);
    }
}
