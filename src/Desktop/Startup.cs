using Engine.Networking;
using Engine.Xr;
using Runtime;
using Runtime.Player;
using Runtime.Utils;

namespace Desktop;

/// <summary>Brings the application up in an engine that has been started, with or without a graphics device.</summary>
public static class Startup
{
    public static void Load(LaunchOptions options)
    {
        var portal = new PortalLink(options);
        if (!options.IsServer)
        {
            // Walls and furniture stop the user as they stop a piece that is carried.
            XrSystem.Device ??= new DesktopSimulator(RigControls.Desktop) { BodyLayer = Layers.Placeable };
        }

        StartupStages.Run();
        FlatViewSwitch.Instance?.IsFlat = options.IsFlat;
        if (options.IsServer)
        {
            DedicatedServer.StartAsync(options.Port ?? UdpTransport.DefaultPort, portal).PrintExceptionsOnFaulted();
        }

        new LaunchActions(options, portal).RunAsync().PrintExceptionsOnFaulted();
    }
}
