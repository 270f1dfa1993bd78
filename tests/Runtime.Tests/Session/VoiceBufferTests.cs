/*
 * Feeds Opus packets of a 440 Hz tone to a VoiceBuffer, then checks the source's playing state and
 * pitch and the sound that reaches the scripted device. Deliver encodes and adds packets, while
 * Talk and TalkInBursts alternate engine steps with deliveries. Sound is produced as engine time
 * passes, so a test must step the engine before it reads _device.Left.
 */
using Engine;
using Engine.Audio;
using Harness;
using Runtime.Voice;

namespace Runtime.Tests.Session;

public sealed class VoiceBufferTests : IDisposable
{
    /// <summary>
    /// With 50 steps to a second of talk, 8 packets a step make 400 a second, so a tenth of a
    /// second is 40 packets.
    /// </summary>
    private const int PacketsPerFrame = 8;

    private readonly TestEngine _engine = new();
    private readonly ScriptedAudio _device = ScriptedAudio.Install();
    private readonly OpusEncoder _encoder = new(AudioSystem.SampleRate, 1, 64000);
    private readonly AudioSource _source = new SceneObject("Voice").Add<AudioSource>();
    private readonly VoiceBuffer _buffer;
    /// <summary>
    /// Counts the samples encoded so far, so that the tone runs on without a jump from one packet
    /// or delivery to the next.
    /// </summary>
    private long _spoken;

    public VoiceBufferTests() => _buffer = new VoiceBuffer(_source, channels: 1);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AVoiceStartsOnceATenthOfASecondIsInHandAndAgainAfterEachPause()
    {
        for (var round = 0; round < 2; round++)
        {
            // One packet short of the 40 needed; the empty and the malformed packet that follow
            // must not count as the missing one.
            Deliver(39);
            _buffer.Add([]);
            _buffer.Add([0xFF, 0xFF, 0xFF]);
            _engine.Step();
            Assert.False(_source.IsPlaying);

            Deliver(1);
            Assert.True(_source.IsPlaying);
            // Outlasts the 0.1 s in hand, so the next round starts from a real pause.
            _engine.Advance(0.2);
            Assert.Equal(0, Tone.AmplitudeOf(_device.Left[^1000..]));
        }
    }

    [Fact]
    public void ABacklogIsPlayedFasterUntilItIsGone()
    {
        // Two seconds of sound at 400 packets a second.
        Deliver(800);
        var pitches = Talk(seconds: 10);

        Assert.InRange(pitches.Max(), 1.4f, 1.5f);
        Assert.Equal(1, pitches[^1], 0.001);
        Assert.Equal(440, Tone.HertzOf(_device.Left[^AudioSystem.SampleRate..]), 1.0);

        _engine.Advance(0.52);
        Assert.Equal(0, Tone.AmplitudeOf(_device.Left[^100..]));
    }

    [Fact]
    public void AStallDoesNotThrowThePitchOutOfRange()
    {
        Deliver(1500);
        Talk(seconds: 1);
        _engine.Step(1, secondsEach: 2.2);
        Deliver(1);

        Assert.InRange(_source.Pitch, 1, 1.5f);
    }

    [Theory]
    [InlineData(0.2, 0.2)]
    [InlineData(0.04, 0.3)]
    public void AVoiceThatArrivesInBurstsLongerThanTheReserveSoonPlaysUnbroken(double shortest, double longest)
    {
        const int PacketsPerSecond = AudioSystem.SampleRate / OpusRecorder.FrameSize;

        TalkInBursts(rounds: 2);
        // Drops the first two rounds, in which the buffer may still be adapting to the bursts.
        _device.Left.Clear();
        TalkInBursts(rounds: 10);

        // A gap would show as a quiet 10 ms block; the last block may be cut short, so it is left
        // out.
        var blocks = _device.Left.Chunk(AudioSystem.SampleRate / 100).SkipLast(1);
        Assert.InRange(blocks.Min(Tone.AmplitudeOf), 0.3, 0.5);
        Assert.Equal(440, Tone.HertzOf(_device.Left), 1.0);

        void TalkInBursts(int rounds)
        {
            for (var frame = 1; frame <= rounds * 3; frame++)
            {
                var seconds = frame % 3 == 0 ? longest : shortest;
                _engine.Step(1, seconds);
                Deliver((int)Math.Round(seconds * PacketsPerSecond));
            }
        }
    }

    private List<float> Talk(int seconds) => [.. Enumerable.Range(0, seconds * 50).Select(_ =>
    {
        _engine.Step();
        Deliver(PacketsPerFrame);
        return _source.Pitch;
    })];

    private void Deliver(int packets)
    {
        var (frame, packet) = (new float[OpusRecorder.FrameSize], new byte[OpusRecorder.OutputBufferSize]);
        for (var i = 0; i < packets; i++, _spoken += frame.Length)
        {
            Tone.Fill(frame, 440, _spoken);
            _buffer.Add(packet.AsSpan(0, _encoder.Encode(frame, packet)));
        }
    }
}
