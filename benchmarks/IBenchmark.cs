namespace Benchmarks;

/// <summary>One measurement that the command line can name.</summary>
internal interface IBenchmark
{
    string Name { get; }

    void Run(Report report);
}
