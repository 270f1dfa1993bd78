namespace Engine.Networking;

/// <summary>
/// Keeps what one peer can make the log say to a few lines in a while, and then says once how many more it would have
/// said. Without it, a peer that sends nonsense as fast as it can writes megabytes of the same line.
/// </summary>
/// <remarks>
/// A peer is counted by the address it sends from, not by its link, and its count outlasts the link for the rest of
/// its window: otherwise a peer that reconnects after every few lines would start afresh each time. The price is that
/// clients behind one address share their lines.
/// </remarks>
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

    private readonly Dictionary<ulong, string> _addresses = [];
    private readonly Dictionary<Source, Tally> _tallies = [];

    /// <summary>Counts what the client sends from now on against the address that it sends from.</summary>
    public void Bind(ulong peer, string? address)
    {
        if (address is not null)
        {
            _addresses[peer] = PeerOrigin.Of(address)!;
        }
    }

    /// <summary>Whether a warning about the peer may be written now; one that may not is counted.</summary>
    public bool Admit(ulong peer)
    {
        var source = SourceOf(peer);
        if (!_tallies.TryGetValue(source, out var tally))
        {
            _tallies.Add(source, tally = new Tally { Start = Environment.TickCount64 });
        }

        tally.LastPeer = peer;
        if (Environment.TickCount64 - tally.Start >= WindowMilliseconds)
        {
            Summarise(source, tally);
        }

        if (tally.Written < maxPerWindow)
        {
            tally.Written++;
            return true;
        }

        tally.Suppressed++;
        return false;
    }

    /// <summary>Says what windows that have ended kept back, and forgets them.</summary>
    public void Flush()
    {
        foreach (var (source, tally) in _tallies)
        {
            if (Environment.TickCount64 - tally.Start >= WindowMilliseconds)
            {
                Summarise(source, tally);
                _tallies.Remove(source);
            }
        }
    }

    /// <summary>
    /// For a peer that has gone. What its address has written counts until its window ends, when the summary says
    /// what was kept back.
    /// </summary>
    public void Forget(ulong peer) => _addresses.Remove(peer);

    private Source SourceOf(ulong peer) =>
        _addresses.TryGetValue(peer, out var address) ? new Source(address, 0) : new Source(null, peer);

    private void Summarise(Source source, Tally tally)
    {
        if (tally.Suppressed > 0)
        {
            var from = source.Address is { } address ? $" from {address}" : "";
            Log.Warning($"Suppressed {tally.Suppressed} more {kind}{from} about client {tally.LastPeer}.");
        }

        (tally.Start, tally.Written, tally.Suppressed) = (Environment.TickCount64, 0, 0);
    }

    private readonly record struct Source(string? Address, ulong Peer);

    private sealed class Tally
    {
        public long Start { get; set; }

        public int Written { get; set; }

        public long Suppressed { get; set; }

        public ulong LastPeer { get; set; }
    }
}
