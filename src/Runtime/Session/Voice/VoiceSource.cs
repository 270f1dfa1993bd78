using Runtime.Data;

namespace Runtime.SharedUI;

/// <summary>What a voice switch binds to. A change takes effect at once.</summary>
public sealed class VoiceSource
{
    public bool VoiceRecording
    {
        get => GameSettings.VoiceRecording;
        set
        {
            if (value != GameSettings.VoiceRecording)
            {
                GameSettings.VoiceRecording = value;
                GameSettings.RefreshSettings();
            }
        }
    }
}
