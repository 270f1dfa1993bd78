namespace Engine;

/// <summary>The read-only files that ship beside the program, by paths such as "Shaders/Lit.glsl".</summary>
public static class ContentFiles
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Files");

    public static string PathOf(string path) => Path.Combine(Root, path);

    public static bool Exists(string path) => File.Exists(PathOf(path));

    public static string ReadText(string path) => File.ReadAllText(PathOf(path));

    public static byte[] ReadBytes(string path) => File.ReadAllBytes(PathOf(path));

    /// <summary>The paths of the matching files in a folder and below it, sorted.</summary>
    public static IEnumerable<string> List(string folder, string pattern) =>
        Directory.EnumerateFiles(PathOf(folder), pattern, SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(Root, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
}
