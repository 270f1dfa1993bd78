using System.Reflection;

namespace Window.Tests;

/// <summary>The tree that this test was built from.</summary>
internal static class Repository
{
    private static readonly string Root = typeof(Repository).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(entry => entry.Key == "RepositoryRoot").Value!;

    // Test classes run side by side, and two builds of one tree at once would trip over each other's files.
    private static readonly Lazy<string> Build = new(() => Child.Run(PathOf("run.sh"), ["--version"]));

    public static string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Builds the programs, once for all tests and only if their sources have changed.</summary>
    public static void BuildPrograms() => _ = Build.Value;

    /// <summary>A program as run.sh builds it.</summary>
    public static string Program(string project) => PathOf($"artifacts/bin/{project}/release/{project}.dll");
}
