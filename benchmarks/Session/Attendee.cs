using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.SharedUI;

namespace Benchmarks;

/// <summary>How one whole client's user is set up. It runs inside that client.</summary>
internal sealed class Attendee(int index)
{
    /// <summary>Every user is in a place of their own, under a name of their own.</summary>
    public void Prepare()
    {
        ScriptedDevice.Install();
        ScriptedAudio.Install().Hertz = 300 + 100 * index;
        (GameSettings.UserName, GameSettings.LocationIdSuffix) = ($"User {index}", $"{index}");
        MessageManager.Current.SkipsPrompts = true;
    }
}
