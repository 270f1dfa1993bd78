using System.Globalization;

namespace Benchmarks;

/// <summary>
/// The datagrams that the kernel threw away, on the whole machine: for a socket whose receive or send buffer was full,
/// and on a core whose queue of incoming packets was full, which the loopback passes through as well. Where the kernel
/// does not say, each reads as zero.
/// </summary>
internal readonly record struct DatagramDrops(long ReceiveBufferFull, long SendBufferFull, long QueueFull)
{
    private const string UdpSums = "/proc/net/snmp";
    private const string CoreQueues = "/proc/net/softnet_stat";
    private const int DroppedColumn = 1;

    public static DatagramDrops Read() =>
        new(UdpSum("RcvbufErrors"), UdpSum("SndbufErrors"), QueueDrops());

    public static DatagramDrops operator -(DatagramDrops later, DatagramDrops earlier) => new(
        later.ReceiveBufferFull - earlier.ReceiveBufferFull,
        later.SendBufferFull - earlier.SendBufferFull,
        later.QueueFull - earlier.QueueFull);

    // Two lines start with "Udp:": the names of the sums, then their values.
    private static long UdpSum(string name)
    {
        var lines = File.Exists(UdpSums)
            ? File.ReadAllLines(UdpSums).Where(line => line.StartsWith("Udp:", StringComparison.Ordinal)).ToArray()
            : [];
        if (lines.Length < 2)
        {
            return 0;
        }

        var (names, values) = (lines[0].Split(' '), lines[1].Split(' '));
        var column = Array.IndexOf(names, name);
        return column > 0 && column < values.Length && long.TryParse(values[column], out var value) ? value : 0;
    }

    // One line a core, in hexadecimal; the second figure counts what a full queue dropped.
    private static long QueueDrops() =>
        File.Exists(CoreQueues)
            ? File.ReadAllLines(CoreQueues)
                .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(figures => figures.Length > DroppedColumn)
                .Sum(figures => long.Parse(figures[DroppedColumn], NumberStyles.HexNumber, CultureInfo.InvariantCulture))
            : 0;
}
