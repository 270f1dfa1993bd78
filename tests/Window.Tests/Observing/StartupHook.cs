using System.Runtime.Loader;
using Window.Tests;

/// <summary>
/// The runtime calls this before the program's <c>Main</c> when DOTNET_STARTUP_HOOKS names this assembly. It insists
/// on this name, outside any namespace.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        // Asked only for what the program does not bring itself.
        var folder = Path.GetDirectoryName(typeof(StartupHook).Assembly.Location)!;
        AssemblyLoadContext.Default.Resolving += (context, name) =>
            Path.Combine(folder, $"{name.Name}.dll") is var path && File.Exists(path)
                ? context.LoadFromAssemblyPath(path)
                : null;
        Observer.Start();
    }
}
