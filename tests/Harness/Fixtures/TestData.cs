namespace Harness;

/// <summary>Real files made by others, which are not part of this repository.</summary>
public static class TestData
{
    private const string Variable = "MIRENDO_TEST_DATA";

    // The test runner reports a test as skipped when its failure message starts with this.
    private const string SkipMarker = "$XunitDynamicSkip$";

    /// <summary>Whether the test data is at hand, for what would rather leave something out than be skipped.</summary>
    public static bool IsAvailable => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    /// <summary>The path of a file or folder in the test data; skips the calling test when there is none.</summary>
    public static string PathOf(string relativePath) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } root
            ? Path.Combine(root, relativePath)
            : throw new InvalidOperationException($"{SkipMarker}{Variable} is not set.");
}
