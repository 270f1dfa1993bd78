/*
 * Runs the benchmark named by the only argument and exits with 0, with 1 after a missed target or
 * with 2 for a wrong call; a leading server switch hands over to ServerProcess instead.
 */
using Benchmarks;

if (args is [ServerProcess.Switch, ..])
{
    return ServerProcess.Serve(args);
}

// Needs a parameterless constructor and a unique name of each benchmark, or this throws.
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(type => type.IsClass && type.IsAssignableTo(typeof(IBenchmark)))
    .Select(type => (IBenchmark)Activator.CreateInstance(type)!)
    .ToDictionary(benchmark => benchmark.Name);

if (args is not [var name] || !benchmarks.TryGetValue(name, out var chosen))
{
    Console.Error.WriteLine($"Name one benchmark: {string.Join(", ", benchmarks.Keys.Order())}");
    return 2;
}

var report = new Report();
Console.WriteLine(name);
chosen.Run(report);
return report.HasMiss ? 1 : 0;
