namespace Portal;

/// <summary>Allows each address, or each network of addresses that one machine may have, a few wrong codes a minute.</summary>
internal sealed class GuessLimiter(TimeProvider time)
{
    private const int AllowedMisses = 5;

    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Lock _lock = new();
    private readonly Queue<(string Address, DateTimeOffset Time)> _misses = [];

    /// <summary>Makes the guess, for which null is a miss, unless the address has missed too often.</summary>
    public string? Attempt(string address, Func<string?> guess)
    {
        // Guessing under the lock keeps a burst of parallel requests from slipping past the count.
        lock (_lock)
        {
            var now = time.GetUtcNow();
            while (_misses.TryPeek(out var oldest) && now - oldest.Time >= Window)
            {
                _misses.Dequeue();
            }

            if (_misses.Count(miss => miss.Address == address) >= AllowedMisses)
            {
                throw new Refusal(StatusCodes.Status429TooManyRequests, "Too many wrong codes. Wait a minute.");
            }

            var result = guess();
            if (result is null)
            {
                _misses.Enqueue((address, now));
            }

            return result;
        }
    }
}
