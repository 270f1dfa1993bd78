namespace Benchmarks;

/// <summary>The hitch benchmark with nothing warmed, to show what the first use of each kind of draw costs.</summary>
internal sealed class UnwarmedHitchBenchmark : IBenchmark
{
    private readonly HitchBenchmark _hitch = new(warms: false);

    public string Name => _hitch.Name;

    public void Run(Report report) => _hitch.Run(report);
}
