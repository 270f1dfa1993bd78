/*
 * Turns the launch switches into the steps a user would take on the join page: it fills in the
 * addresses, raises the page's click events and then checks the network for the outcome. RunAsync
 * chooses between a plain StartAsync and an unattended one, which hides the menu and skips prompts
 * around the same call. A join or host that fails ends in a LaunchException.
 */
using Engine;
using Engine.Networking;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Desktop;

/// <summary>Fills in and works the join page for "--demo", "--port" and "--join".</summary>
internal sealed class SessionStarter(LaunchOptions options, PortalLink portal)
{
    private static JoinPage Page => Runtime.SharedUI.Page.Find<JoinPage>()!;

    private static NetworkManager Network => NetworkManager.Instance!;

    /// <summary>Returns once the session that was asked for, if any, has begun.</summary>
    /// <exception cref="LaunchException">It could not begin; the user has the page's message too.</exception>
    public async Task RunAsync()
    {
        if (options.IsDemo || options is { Join: not null, Screenshot: not null })
        {
            await StartUnattendedAsync();
        }
        else if (!options.IsServer && (options.Port is not null || options.Join is not null))
        {
            await StartAsync();
        }
    }

    // A scene's waypoint moves only a user who has a location to move.
    private static async Task SettleInLocationAsync()
    {
        // The second condition ends the wait when the session closes before a location arrives;
        // without it this would never return.
        await Wait.Until(() => Location.ClientLocation is not null || !Network.IsListening);
        // Only a location whose name is still empty gets one, so a session that was named already
        // keeps its name.
        if (Location.ClientLocation is { Name.Value: "" } location)
        {
            MessageManager.Current.HideLocationName();
            var name = GameSettings.LocationName is "" ? "Demo" : GameSettings.LocationName;
            location.SendReceiveLocationNameOnServerRpc(name);
        }
    }

    private static async Task JoinAsync(string address)
    {
        Page.ConnectUri = address;
        Page.ConnectClicked.Raise();
        // Success and failure both leave Connecting, so the connection itself has to tell them
        // apart.
        await Wait.Until(() => Page.State != JoinPage.ConnectionState.Connecting);
        if (!Network.IsConnectedClient)
        {
            throw new LaunchException(
                $"No session could be joined at {address}. {Network.DisconnectExplanation}".Trim());
        }
    }

    private static void Host()
    {
        // Nothing is awaited between the click and the check, so the host must be running by the
        // time Raise returns.
        Page.HostClicked.Raise();
        if (!Network.IsHost)
        {
            throw new LaunchException(Page.HostEnabled
                ? $"UDP port {Network.Transport.Port} is in use; name another with --port."
                : "Hosting needs a project, and the portal lists none for this user.");
        }
    }

    private async Task StartUnattendedAsync()
    {
        MessageManager.Current.SkipsPrompts = true;
        await Wait.Until(() => NavbarDocument.Instance is not null);
        var menu = NavbarDocument.Instance!.SceneObject.Get<DocumentInteractable>();
        menu.Hide();
        try
        {
            if (options.IsDemo)
            {
                // Signing in comes before StartAsync because hosting needs a project.
                await portal.SignInAsync();
                GameSettings.OutOfBoxExperience = false;
            }

            await StartAsync();
            await SettleInLocationAsync();
        }
        catch
        {
            menu.Show();
            throw;
        }
        finally
        {
            MessageManager.Current.SkipsPrompts = false;
        }
    }

    private async Task StartAsync()
    {
        await Wait.Until(() => Page.IsInitialized);
        Page.OfflineMode = true;
        if (options.Port is { } port)
        {
            Page.HostUri = $"{JoinPage.GetLocalAddress()}:{port}";
        }

        // An address to join wins over hosting. With --port alone neither branch runs, and the
        // filled-in page waits for the user's click.
        if (options.Join is { } address)
        {
            await JoinAsync(address);
        }
        else if (options.IsDemo)
        {
            Host();
        }
    }
}
