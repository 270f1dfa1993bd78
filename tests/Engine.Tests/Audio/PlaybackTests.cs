using Engine.Audio;
using Harness;

namespace Engine.Tests.Audio;

public sealed class PlaybackTests : IDisposable
{
    private const int Settled = AudioSystem.SampleRate / 10;

    private readonly TestEngine _engine = new();
    private readonly ScriptedAudio _device = ScriptedAudio.Install();
    private readonly Transform _ears = new SceneObject("Ears").Add<AudioListener>().Transform;
    private readonly AudioSource _source;
    private long _read;

    public PlaybackTests()
    {
        _source = new SceneObject("Source").Add(new AudioSource { MinDistance = 2, MaxDistance = 8 });
        _source.Clip = new AudioClip("Tone", 1, AudioSystem.SampleRate, samples =>
        {
            Tone.Fill(samples, 400, _read);
            _read += samples.Length;
        });
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0, 1, 1, 1, 1)]
    [InlineData(0, 4, 1, 0.5, 0.5)]
    [InlineData(0, 80, 1, 0.25, 0.25)]
    [InlineData(0, 40, 10, 0.5, 0.5)]
    [InlineData(0, -1, 1, 0.8, 0.8)]
    [InlineData(1, 0, 1, 0.548, 1.304)]
    [InlineData(-4, 0, 1, 0.652, 0.274)]
    public void ASoundComesFromWhereItIs(float toTheRight, float ahead, float earScale, double left, double right)
    {
        _source.Play();
        _ears.Pose = new Pose(new Vector3(3, 1, 2), Quaternion.Euler(0, 70, 0));
        _ears.LocalScale = new Vector3(earScale);
        _source.Transform.Position = _ears.Pose.TransformPoint(new Vector3(toTheRight, 0, ahead));
        _engine.Advance(0.3);

        Assert.Equal(left, Tone.AmplitudeOf(_device.Left[Settled..]) / Tone.Amplitude, 0.01);
        Assert.Equal(right, Tone.AmplitudeOf(_device.Right[Settled..]) / Tone.Amplitude, 0.01);
    }

    [Fact]
    public void PitchUsesTheClipUpFasterAndAStoppedClipIsLeftAlone()
    {
        _source.Play();
        _source.Pitch = 1.5f;
        _engine.Advance(1);
        Assert.Equal(600, Tone.HertzOf(_device.Left), 1.0);
        Assert.Equal(1.5, (double)_read / AudioSystem.SampleRate, 0.005);

        var read = _read;
        _source.SceneObject.DestroyImmediately();
        _device.Left.Clear();
        _engine.Advance(0.1);
        Assert.Equal(read, _read);
        Assert.Equal(0, Tone.AmplitudeOf(_device.Left));
    }

    [Fact]
    public void WithoutASpeakerThereIsOneWarning()
    {
        AudioSystem.Device = null;
        _source.Play();
        _source.Play();
        _engine.Step();

        Assert.Equal(1, _engine.Log.Count("No speaker"));
    }
}
