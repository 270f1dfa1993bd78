namespace Engine.Audio;

/// <summary>Microphones and a speaker, all at <see cref="AudioSystem.SampleRate"/>.</summary>
public interface IAudioDevice
{
    IReadOnlyList<string> ListMicrophones();

    /// <summary>Starts the microphone of that name, or the default one for an empty name; null if it cannot.</summary>
    IAudioInput? OpenMicrophone(string name);

    /// <summary>Plays what the source gives, left and right in turn, until disposed; null without a speaker.</summary>
    IDisposable? OpenSpeaker(SampleSource source);
}
