namespace Engine.Audio;

/// <summary>
/// A running microphone, mixed down to one channel. It keeps the last second of what has not been read.
/// </summary>
public sealed class Microphone : IDisposable
{
    private const int BlockLength = 1024;

    private readonly IAudioInput _input;
    private readonly SampleQueue _unread = new(AudioSystem.SampleRate);
    private bool _isDisposed;

    private Microphone(IAudioInput input)
    {
        _input = input;
        FrameLoop.Subscribe(FramePhase.Input, Collect);
    }

    /// <summary>The microphones that are plugged in now.</summary>
    public static IReadOnlyList<string> Names => AudioSystem.Device?.ListMicrophones() ?? [];

    /// <summary>How many samples wait to be read. New ones arrive at the start of a frame.</summary>
    public int Available => _unread.Count;

    /// <summary>Returns null when that microphone cannot be had.</summary>
    /// <param name="name">One of <see cref="Names"/>, or empty for the system's default.</param>
    public static Microphone? Start(string name) =>
        AudioSystem.Device?.OpenMicrophone(name) is { } input ? new Microphone(input) : null;

    /// <inheritdoc cref="SampleQueue.Dequeue"/>
    public int Read(Span<float> samples) => _unread.Dequeue(samples);

    /// <summary>Forgets all that has been heard up to this moment.</summary>
    public void Discard()
    {
        Collect();
        _unread.Skip(_unread.Count);
    }

    public void Dispose()
    {
        if (!_isDisposed)
        {
            _isDisposed = true;
            FrameLoop.Unsubscribe(FramePhase.Input, Collect);
            _input.Dispose();
        }
    }

    private void Collect()
    {
        Span<float> block = stackalloc float[BlockLength];
        while (!_isDisposed && _input.Read(block) is > 0 and var count)
        {
            _unread.Skip(count - _unread.Room);
            _unread.TryEnqueue(block[..count]);
        }
    }
}
