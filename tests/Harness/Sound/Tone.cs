using Engine.Audio;

namespace Harness;

/// <summary>Makes and measures pure tones at the engine's sample rate.</summary>
public static class Tone
{
    public const float Amplitude = 0.4f;

    /// <param name="position">How many samples of the tone have gone before.</param>
    public static void Fill(Span<float> samples, double hertz, long position = 0)
    {
        foreach (ref var sample in samples)
        {
            sample = Amplitude * (float)double.SinPi(2 * hertz * position++ / AudioSystem.SampleRate);
        }
    }

    /// <summary>The pitch by the times at which the samples rise through zero; 0 for silence.</summary>
    public static double HertzOf(IReadOnlyList<float> samples)
    {
        var rises = Enumerable.Range(1, samples.Count - 1).Where(i => samples[i - 1] < 0 && samples[i] >= 0).ToList();
        return rises.Count < 2 ? 0 : (rises.Count - 1.0) * AudioSystem.SampleRate / (rises[^1] - rises[0]);
    }

    /// <summary>The amplitude that a pure tone of the same power would have.</summary>
    public static double AmplitudeOf(IEnumerable<float> samples) =>
        Math.Sqrt(2 * samples.Average(sample => sample * sample));
}
