using Engine;
using Engine.Graphics;

namespace Desktop;

/// <summary>Does, one after another, what the switches ask for, through the same calls as the menus.</summary>
internal sealed class LaunchActions(LaunchOptions options)
{
    // Panels lay themselves out, and then paint, in the frames after they appear.
    private const int SettlingFrames = 5;

    public async Task RunAsync()
    {
        try
        {
            if (options.Screenshot is { } path)
            {
                await SaveScreenshotAsync(path);
                Application.Quit();
            }
        }
        catch (Exception exception)
        {
            Fail(exception);
        }
    }

    private static async Task SaveScreenshotAsync(string path)
    {
        for (var frame = 0; frame < SettlingFrames; frame++)
        {
            await Wait.NextFrame();
        }

        await Wait.EndOfFrame();
        var picture = Screen.Capture();
        await File.WriteAllBytesAsync(path, ImageCodec.EncodePng(picture));
        Log.Info($"Wrote {path}.");
    }

    // Someone at the window can carry on from the menus; a script that waits for a picture must not hang.
    private void Fail(Exception exception)
    {
        Log.Exception(exception);
        if (options.Screenshot is not null || options.IsServer)
        {
            Application.Quit(ExitCodes.Failure);
        }
    }
}
