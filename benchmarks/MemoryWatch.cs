using System.Diagnostics;

namespace Benchmarks;

/// <summary>The largest working set of this process among the samples taken.</summary>
internal sealed class MemoryWatch
{
    private readonly Process _process = Process.GetCurrentProcess();

    public long Most { get; private set; }

    public void Sample()
    {
        _process.Refresh();
        Most = Math.Max(Most, _process.WorkingSet64);
    }
}
