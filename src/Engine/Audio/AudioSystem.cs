namespace Engine.Audio;

/// <summary>Holds the sound hardware. Its speaker is opened when something first plays.</summary>
public static class AudioSystem
{
    /// <summary>Frames a second, of microphones and of the speaker.</summary>
    public const int SampleRate = 48000;

    private static IDisposable? _speaker;
    private static bool _hasTriedSpeaker;

    static AudioSystem() => FrameLoop.Resetting += () => Device = null;

    /// <summary>Without one there are no microphones, and nothing is heard.</summary>
    public static IAudioDevice? Device
    {
        get;
        set
        {
            _speaker?.Dispose();
            (field, _speaker, _hasTriedSpeaker) = (value, null, false);
        }
    }

    internal static Mixer Mixer { get; } = new();

    internal static void OpenSpeaker()
    {
        if (_hasTriedSpeaker)
        {
            return;
        }

        _hasTriedSpeaker = true;
        _speaker = Device?.OpenSpeaker(Mixer.Mix);
        if (_speaker is null)
        {
            Log.Warning("No speaker is available, so nothing will be heard.");
        }
    }
}
