namespace Benchmarks;

/// <summary>Prints each figure beside its target and remembers a miss.</summary>
internal sealed class Report
{
    public bool HasMiss { get; private set; }

    /// <summary>A figure that has no target of its own.</summary>
    public void Note(string what, double value, string unit) => Print(what, value, unit, "");

    /// <summary>A line of words beneath the figures, such as what a figure was made of.</summary>
    public void Detail(string text) => Console.WriteLine($"    {text}");

    public void AtMost(string what, double value, double target, string unit) =>
        Judge(what, value, unit, $"at most {target}", value <= target);

    public void AtLeast(string what, double value, double target, string unit) =>
        Judge(what, value, unit, $"at least {target}", value >= target);

    private static void Print(string what, double value, string unit, string verdict) =>
        Console.WriteLine($"  {what,-56} {value,12:0.###} {unit,-8} {verdict}".TrimEnd());

    private void Judge(string what, double value, string unit, string target, bool isMet)
    {
        HasMiss |= !isMet;
        Print(what, value, unit, $"{target,-16} {(isMet ? "ok" : "MISSED")}");
    }
}
