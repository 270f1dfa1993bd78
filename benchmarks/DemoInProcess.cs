using Desktop;
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;
using Runtime.Interfaces;
using Runtime.Rendering;

namespace Benchmarks;

/// <summary>Runs the demo in this process, in a window where there is a display, and measures it once lit.</summary>
internal static class DemoInProcess
{
    /// <param name="beforeLoad">Runs once the device is open, before the start scene is built.</param>
    public static void Run(string dataFolder, string[] arguments, Func<Task> measure, Action? beforeLoad = null)
    {
        using var log = new LogWatcher();
        Application.Start(dataFolder, arguments);
        _ = Window.HasDisplay ? Window.Open(Application.ProductName) : Window.OpenOffscreen();
        RenderPipeline.DrawsUnwatched = true;
        beforeLoad?.Invoke();
        Startup.Load(LaunchOptions.Parse(arguments));
        RealFrames.RunUntilDone(WhenLitAsync(measure));
    }

    private static async Task WhenLitAsync(Func<Task> measure)
    {
        await Wait.Until(() => IAssetManager.Current is { SpawnedAssets.Count: > 0, IsLoadingSpawnedAssets: false });
        await Wait.Until(() => PlaceableLighting.IsSceneLit);
        await measure();
    }
}
