/*
 * Compares the running display's foveation level with the setting on every update and writes it
 * only when they differ, so a changed setting or a display that starts late is picked up without
 * an event, and the log gets a line only on a change.
 */
using Engine;
using Engine.Xr;
using Runtime.Data;

namespace Runtime.Game;

/// <summary>Keeps the headset's foveation at the user's setting.</summary>
public sealed class FoveationStarter : Component
{
    protected override void OnUpdate()
    {
        if (XrSystem.Device?.Display is { IsRunning: true } display
            && !float.Approximately(display.FoveationLevel, GameSettings.FoveationLevel))
        {
            display.FoveationLevel = GameSettings.FoveationLevel;
            Log.Info(FormattableString.Invariant(
                $"[FoveationStarter] foveatedRenderingLevel set to {display.FoveationLevel}"));
        }
    }
}
