namespace Engine;

/// <summary>
/// A value over time, given by keys in ascending order of time and held before the first and after the last.
/// </summary>
public sealed class Curve<T>(params (float Time, T Value)[] keys)
{
    internal float Duration => keys[^1].Time;

    /// <summary>
    /// The keys on either side of a time, and how far it has come from one to the other, with easing.
    /// </summary>
    internal (T From, T To, float Amount) Around(float time)
    {
        var next = 0;
        while (next < keys.Length - 1 && keys[next].Time <= time)
        {
            next++;
        }

        var (from, to) = (keys[Math.Max(next - 1, 0)], keys[next]);
        var amount = float.Clamp01(float.InverseLerp(from.Time, to.Time, time));
        return (from.Value, to.Value, amount * amount * (3 - 2 * amount));
    }
}
