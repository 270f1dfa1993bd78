namespace Engine.Networking;

/// <summary>
/// Plays samples back a little behind the newest, so that there is usually one to move towards even when a packet is
/// late or lost. It never guesses beyond the newest.
/// </summary>
internal sealed class MotionPlayback
{
    private const double TicksBehind = 2;
    private const double LongestGapInTicks = 8;
    private const int MostSamples = 32;

    // How fast, per second, playback closes in on its place behind the newest sample; slow enough not to be seen.
    private const double CatchUpRate = 4;

    private readonly List<MotionSample> _samples = [];
    private double _newestTime = double.NegativeInfinity;
    private double _wantedTime;
    private double _time;

    /// <summary>The sample that playback will end on, while it is under way.</summary>
    public MotionSample? Goal => _samples.Count > 0 ? _samples[^1] : null;

    /// <summary>Drops what is left to play. After a change of sender, its clock is forgotten too.</summary>
    public void Stop(bool forgetClock)
    {
        _samples.Clear();
        _newestTime = forgetClock ? double.NegativeInfinity : _newestTime;
    }

    public void Add(MotionSample sample, Transform shown, double tickSeconds)
    {
        if (sample.Time <= _newestTime)
        {
            return;
        }

        var followsPause = sample.Time - _newestTime > LongestGapInTicks * tickSeconds;
        _wantedTime = sample.Time - TicksBehind * tickSeconds;
        if (_samples.Count is 0 or MostSamples || followsPause)
        {
            // Motion sets out from where the object is seen, so it never jumps.
            _time = _wantedTime;
            _samples.Clear();
            _samples.Add(new MotionSample(_time, shown.LocalPose, shown.LocalScale));
        }

        _newestTime = sample.Time;
        _samples.Add(sample);
    }

    public void Advance(Transform shown, double seconds)
    {
        if (_samples.Count == 0)
        {
            return;
        }

        _time += seconds + (_wantedTime - _time) * Math.Min(1, CatchUpRate * seconds);
        _wantedTime += seconds;
        while (_samples.Count > 1 && _samples[1].Time <= _time)
        {
            _samples.RemoveAt(0);
        }

        var now = _samples.Count > 1 ? MotionSample.Lerp(_samples[0], _samples[1], _time) : _samples[0];
        (shown.LocalPose, shown.LocalScale) = (now.Pose, now.Scale);
        if (_samples.Count == 1)
        {
            _samples.Clear();
        }
    }
}
