namespace Engine.Audio;

/// <summary>A ring of samples that one thread can fill while another empties it, without a lock.</summary>
public sealed class SampleQueue(int capacity)
{
    private readonly float[] _ring = new float[capacity];

    // Totals that only grow. Each has one writer, which publishes it after it has dealt with the samples.
    private long _written;
    private long _taken;

    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _taken));

    /// <summary>How many more samples fit.</summary>
    internal int Room => capacity - Count;

    /// <summary>Appends all of the samples, or none if they do not fit.</summary>
    public bool TryEnqueue(ReadOnlySpan<float> samples)
    {
        if (samples.Length > Room)
        {
            return false;
        }

        var start = (int)(_written % capacity);
        var beforeWrap = Math.Min(samples.Length, capacity - start);
        samples[..beforeWrap].CopyTo(_ring.AsSpan(start));
        samples[beforeWrap..].CopyTo(_ring);
        Volatile.Write(ref _written, _written + samples.Length);
        return true;
    }

    /// <summary>Moves the oldest samples to the start of the span, and returns how many there were.</summary>
    public int Dequeue(Span<float> samples)
    {
        var count = Math.Min(samples.Length, Count);
        var start = (int)(_taken % capacity);
        var beforeWrap = Math.Min(count, capacity - start);
        _ring.AsSpan(start, beforeWrap).CopyTo(samples);
        _ring.AsSpan(0, count - beforeWrap).CopyTo(samples[beforeWrap..]);
        Skip(count);
        return count;
    }

    /// <summary>Drops up to that many of the oldest samples; for the thread that empties the queue.</summary>
    public void Skip(int count) => Volatile.Write(ref _taken, _taken + Math.Clamp(count, 0, Count));
}
