using Engine;

namespace Utils;

/// <summary>A stopwatch on the game clock: assign it a number of seconds, and it counts on from there.</summary>
public readonly struct TimeSince
{
    // A float would count in steps of several milliseconds after a day.
    private readonly double _time;

    private TimeSince(double time) => _time = time;

    public static implicit operator TimeSince(float seconds) => new(Clock.Time - seconds);

    public static implicit operator float(TimeSince since) => (float)(Clock.Time - since._time);
}
