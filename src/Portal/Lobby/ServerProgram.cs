namespace Portal;

/// <summary>Finds the application's executable, which serves the rooms.</summary>
internal static class ServerProgram
{
    private const string Project = "Desktop";

    private static readonly string FileName = OperatingSystem.IsWindows() ? $"{Project}.exe" : Project;

    /// <summary>
    /// The one in the portal's own folder, or else the latest build among the repository's artifacts.
    /// </summary>
    public static string? Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, FileName);
        if (File.Exists(beside))
        {
            return beside;
        }

        var builds = new DirectoryInfo(Path.Combine(AppContext.BaseDirectory, "..", "..", Project));
        return builds.Exists
            ? builds.EnumerateDirectories()
                .OrderByDescending(build => build.LastWriteTimeUtc)
                .Select(build => Path.Combine(build.FullName, FileName))
                .FirstOrDefault(File.Exists)
            : null;
    }
}
