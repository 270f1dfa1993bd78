using Engine;

namespace Runtime.Player;

/// <summary>Lets a value follow its target softly.</summary>
internal static class Easing
{
    /// <summary>How much of the remaining way to go in this frame; never more than all, however long it took.</summary>
    public static float Share(float ratePerSecond) => MathF.Min(Clock.DeltaTime * ratePerSecond, 1);
}
