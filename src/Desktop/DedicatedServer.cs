using Engine;
using Engine.Networking;

namespace Desktop;

/// <summary>Serves a session without a player, for "--server". A server that cannot serve quits.</summary>
internal static class DedicatedServer
{
    private const string EveryInterface = "0.0.0.0";

    // A server draws nothing, and most of its frame is passing on what the clients sent. A move waits for the next
    // frame to be passed on, so at twice a device's rate it waits half as long; physics keeps its own steps.
    private const double FrameRate = 120;

    public static async Task StartAsync(ushort port, PortalLink portal)
    {
        try
        {
            // The lobby takes an open port to mean that the room is ready, so the sign-in comes first.
            if (portal.IsRoom)
            {
                await portal.SignInAsync();
            }

            FrameLoop.TargetFrameRate = FrameRate;
            var network = NetworkManager.Instance!;
            (network.Transport.Address, network.Transport.Port) = (EveryInterface, port);
            if (!network.StartServer())
            {
                throw new InvalidOperationException($"UDP port {port} is in use; name another with --port.");
            }

            Log.Info($"Serving a session on UDP port {port}.");
        }
        catch (InvalidOperationException exception)
        {
            Console.Error.WriteLine(exception.Message);
            Application.Quit(ExitCodes.Failure);
        }
    }
}
