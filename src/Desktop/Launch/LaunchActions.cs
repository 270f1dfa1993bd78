/*
 * Carries out the start-up switches in a fixed order: print the controls, show the virtual world,
 * start the session, open a scene, save a screenshot. RunAsync listens to the log meanwhile and
 * logs what it catches, so that thrown and merely logged failures end up in one field. With a
 * screenshot asked for, Quit turns that field into the exit code; otherwise the program runs on.
 */
using Engine;
using Engine.Graphics;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Rendering;

namespace Desktop;

/// <summary>Does, one after another, what the switches ask for, through the same calls as the menus.</summary>
internal sealed class LaunchActions(LaunchOptions options, PortalLink portal)
{
    // Panels lay themselves out, and then paint, in the frames after they appear.
    private const int SettlingFrames = 5;

    /// <summary>
    /// Null as long as no failure was logged; Quit takes both the error text and the exit code from
    /// it.
    /// </summary>
    private string? _firstFailure;

    public async Task RunAsync()
    {
        // Subscribed before the first step and removed only after the catch blocks, so that what
        // they log is noted too.
        Log.MessageLogged += NoteFailure;
        try
        {
            if (options.IsDemo)
            {
                Console.WriteLine(MainControls.Describe());
            }

            if (options.IsDemo || (options.Import ?? options.Join) is not null)
            {
                Presence.Instance?.ShowVirtualWorld();
            }

            // The session comes first because opening a scene depends on whether there is one. An
            // exception in any step skips those after it, the picture included.
            await new SessionStarter(options, portal).RunAsync();
            await OpenSceneAsync();
            if (options.Screenshot is { } path)
            {
                await SaveScreenshotAsync(path);
            }
        }
        catch (LaunchException exception)
        {
            Log.Error(exception.Message);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        Log.MessageLogged -= NoteFailure;

        // Someone at the window can carry on from the menus; a script that waits for a picture must not hang.
        if (options.Screenshot is not null)
        {
            Quit();
        }
    }

    private static async Task SaveScreenshotAsync(string path)
    {
        await Wait.Until(() => RenderingCapabilities.ProbeCompleted);
        await Wait.Until(() => !IAssetManager.Current.IsLoadingSpawnedAssets && PlaceableLighting.IsSceneLit);
        for (var frame = 0; frame < SettlingFrames; frame++)
        {
            await Wait.NextFrame();
        }

        // The capture waits for the end of the frame, so that it holds a finished picture.
        await Wait.EndOfFrame();
        var picture = Screen.Capture();
        await File.WriteAllBytesAsync(path, ImageCodec.EncodePng(picture));
        Log.Info($"Wrote {path}.");
    }

    private async Task OpenSceneAsync()
    {
        if (options is { Join: not null, Import: null })
        {
            // Null means that the host had no scene open or that the user left, and then the view
            // stays as it is.
            if (await SceneOpener.WaitForHostsSceneAsync() is { } scene)
            {
                await FirstView.ChooseAsync(scene);
            }
        }
        else if (options.IsDemo || options.Join is not null)
        {
            // A join without an import was handled above, so a missing import here means the demo,
            // which opens the sample.
            var opening =
                options.Import is null ? SceneOpener.OpenSampleAsync() : SceneOpener.ImportAsync(options.Import);
            if (await opening is { } scene)
            {
                await FirstView.ChooseAsync(scene);
            }
        }
        else if (options.Import is not null)
        {
            // Without a session the import waits until someone starts one from the menus, which a
            // script after a picture would not do.
            if (options.Screenshot is not null)
            {
                throw new LaunchException("--import needs a session: add --demo or --join.");
            }

            await SceneOpener.ImportAsync(options.Import);
        }
    }

    /// <summary>
    /// Only the first failure is kept: after an info message, error A and error B, the field holds
    /// A.
    /// </summary>
    private void NoteFailure(LogMessage message) => _firstFailure ??= message.IsFailure ? message.Text : null;

    private void Quit()
    {
        if (_firstFailure is not null)
        {
            Console.Error.WriteLine(_firstFailure);
        }

        Application.Quit(_firstFailure is null ? ExitCodes.Success : ExitCodes.Failure);
    }
}
