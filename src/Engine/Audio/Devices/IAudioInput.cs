namespace Engine.Audio;

/// <summary>A device's open microphone, as one channel.</summary>
public interface IAudioInput : IDisposable
{
    /// <summary>Takes as much of what has been heard as fits, without waiting, and returns the count.</summary>
    int Read(Span<float> samples);
}
