namespace Engine.Networking;

/// <summary>
/// Keeps what one peer can make the log say to a few lines in a while, and then says once how many more it would have
/// said. Without it, a peer that sends nonsense as fast as it can writes megabytes of the same line.
/// </summary>
/// <param name="maxPerWindow">The most lines about one peer in one window.</param>
/// <param name="kind">What the lines are called in the summary.</param>
internal sealed class PeerWarnings(int maxPerWindow, string kind)
{
    /// <summary>The most warnings and errors about one peer in one window.</summary>
    public const int MaxPerWindow = 10;

    /// <summary>
    /// The most lines of information about one peer in one window. They tell of what it asked for and got, such as a
    /// spawn, so there is room for a busy user's.
    /// </summary>
    public const int MaxNotesPerWindow = 100;

    public const int WindowMilliseconds = 10_000;

    private readonly Dictionary<ulong, Tally> _tallies = [];

    /// <summary>Whether a warning about the peer may be written now; one that may not is counted.</summary>
    public bool Admit(ulong peer)
    {
        if (!_tallies.TryGetValue(peer, out var tally))
        {
            _tallies.Add(peer, tally = new Tally { Start = Environment.TickCount64 });
        }

        if (Environment.TickCount64 - tally.Start >= WindowMilliseconds)
        {
            Summarise(peer, tally);
        }

        if (tally.Written < maxPerWindow)
        {
            tally.Written++;
            return true;
        }

        tally.Suppressed++;
        return false;
    }

    /// <summary>Says what windows that have ended kept back.</summary>
    public void Flush()
    {
        foreach (var (peer, tally) in _tallies)
        {
            if (tally.Suppressed > 0 && Environment.TickCount64 - tally.Start >= WindowMilliseconds)
            {
                Summarise(peer, tally);
            }
        }
    }

    /// <summary>For a peer that has gone: says what was kept back, and forgets it.</summary>
    public void Forget(ulong peer)
    {
        if (_tallies.Remove(peer, out var tally))
        {
            Summarise(peer, tally);
        }
    }

    private void Summarise(ulong peer, Tally tally)
    {
        if (tally.Suppressed > 0)
        {
            Log.Warning($"Suppressed {tally.Suppressed} more {kind} about client {peer}.");
        }

        (tally.Start, tally.Written, tally.Suppressed) = (Environment.TickCount64, 0, 0);
    }

    private sealed class Tally
    {
        public long Start { get; set; }

        public int Written { get; set; }

        public long Suppressed { get; set; }
    }
}
