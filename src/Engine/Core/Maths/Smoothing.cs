namespace Engine;

/// <summary>Movement towards a target that is the same at any frame rate.</summary>
public static class Smoothing
{
    /// <summary>One step of a critically damped spring, which lags a moving target by the smoothing time.</summary>
    public static Vector3 Damp(
        Vector3 current, Vector3 target, ref Vector3 velocity, float smoothSeconds, float seconds)
    {
        var frequency = 2 / smoothSeconds;
        var decay = MathF.Exp(-frequency * seconds);
        var offset = current - target;
        var drift = (velocity + frequency * offset) * seconds;
        velocity = (velocity - frequency * drift) * decay;
        return target + (offset + drift) * decay;
    }
}
