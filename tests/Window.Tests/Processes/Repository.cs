using System.Reflection;

namespace Window.Tests;

/// <summary>The tree that this test was built from.</summary>
internal static class Repository
{
    private static readonly string Root = typeof(Repository).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(entry => entry.Key == "RepositoryRoot").Value!;

    public static string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>A program as run.sh builds it.</summary>
    public static string Program(string project) => PathOf($"artifacts/bin/{project}/release/{project}.dll");
}
