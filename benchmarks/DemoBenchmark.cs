/*
 * Times two starts of the demo in child processes, then runs it in this process to measure frame
 * rate, memory and allocation. The starts share one temporary data folder and their order matters:
 * the first one imports the sample into it, and the later ones find it there.
 */
using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;
using Runtime.Interfaces;
using Runtime.Rendering;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Benchmarks;

/// <summary>The demo as a user meets it: in a window where there is a display, off screen otherwise.</summary>
internal sealed class DemoBenchmark : IBenchmark
{
    private const string Port = "27777";
    private const string SceneLoaded = "Loaded asset ";
    private const double SettlingSeconds = 5;
    private const int MeasuredFrames = 300;

    public string Name => "demo";

    public void Run(Report report)
    {
        using var folder = new TemporaryFolder();
        string[] arguments = ["--demo", "--data", folder.Path, "--port", Port];
        report.Note("a first start, which imports the sample", TimeStart(arguments, folder), "s");
        report.AtMost("a second start, to the loaded scene", TimeStart(arguments, folder), 4, "s");

        DemoInProcess.Run(folder.Path, arguments, () => MeasureAsync(report));
    }

    /// <summary>Starts the real executable, and returns the seconds until it says that the scene is loaded.</summary>
    private static double TimeStart(string[] arguments, TemporaryFolder folder)
    {
        var watch = Stopwatch.StartNew();
        string[] line = [typeof(Startup).Assembly.Location, .. arguments, "--screenshot", folder["start.png"]];
        using var program = Process.Start(new ProcessStartInfo("dotnet", line) { RedirectStandardOutput = true })!;
        double? seconds = null;
        // Reading on to the end of the output, even after the line was seen, keeps the child from
        // blocking on a full pipe.
        while (program.StandardOutput.ReadLine() is { } text)
        {
            // Only the first matching line sets the time; later ones leave it as it is.
            seconds ??= text.Contains(SceneLoaded) ? watch.Elapsed.TotalSeconds : null;
        }

        program.WaitForExit();
        // A clean exit without the line counts as a failure too, since there is then no time to
        // return.
        return program.ExitCode == 0 && seconds is { } taken ? taken : throw new IOException("The demo did not start.");
    }

    private static async Task MeasureAsync(Report report)
    {
        NavbarDocument.Instance!.SceneObject.Get<DocumentInteractable>().Show();
        await Wait.RealSeconds(SettlingSeconds);

        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            await Wait.EndOfFrame();
            // Waits for the device, so that the measured time holds the drawing and not just the
            // handing over.
            GraphicsDevice.Finish();
        }

        var seconds = watch.Elapsed.TotalSeconds;
        // The count covers the whole process: 300,000 bytes over the 300 frames would be 1000 a
        // frame, just at the limit.
        var bytesPerFrame = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / (double)MeasuredFrames;
        // The peak is that of the process since it began, loading included, not of the measured
        // frames alone.
        var peakMegabytes = Process.GetCurrentProcess().PeakWorkingSet64 / 1e6;
        report.AtLeast($"{Screen.Width} x {Screen.Height}, menu open", MeasuredFrames / seconds, 30, "frames/s");
        report.AtMost("peak memory", peakMegabytes, 600, "MB");
        report.AtMost("allocated in a steady frame, on all threads", bytesPerFrame, 1000, "bytes");
    }
}
