using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.SharedUI;
using Runtime.Voice;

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

    /// <summary>The user talks from now on, each with a tone of their own.</summary>
    public static Task<bool> TalkAsync()
    {
        new VoiceSource().VoiceRecording = true;
        return Task.FromResult(true);
    }
}
