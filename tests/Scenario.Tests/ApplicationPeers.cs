using System.Net;
using Desktop;
using Harness;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.SharedUI;

namespace Scenario.Tests;

/// <summary>Starts the whole application in a peer, the way the executable does, but without prompts.</summary>
internal static class ApplicationPeers
{
    /// <param name="name">Names the peer in failures, and its user in the session.</param>
    /// <param name="withGraphics">Opens an off-screen device; without one the peer draws nothing.</param>
    /// <param name="dataPath">A data folder that outlasts the peer, for tests of a restart.</param>
    /// <param name="arguments">The command line.</param>
    public static Peer StartApplication(
        this TestSession session,
        string name,
        bool withGraphics = false,
        string? dataPath = null,
        params string[] arguments)
    {
        var options = LaunchOptions.Parse(arguments);
        var peer = session.AddPeer(name, dataPath, arguments, options.IsServer);
        peer.Run(() =>
        {
            if (withGraphics)
            {
                Peer.Engine.OpenGraphics();
            }

            JoinPage.OutsideAddress = IPAddress.Loopback;
            Startup.Load(options);
            MessageManager.Instance?.SkipsPrompts = true;
            GameSettings.UserName = name;
            Location.ClientLocationDetermined += DismissLocationPrompt;
            Peer.Engine.Step();
        });
        return peer;
    }

    /// <summary>Waits for a run that was given a picture to take to end by itself, and gives its exit code.</summary>
    public static int? RunToItsEnd(this Peer peer)
    {
        peer.WaitUntil(() => Engine.Application.ExitCode is not null);
        return peer.Get(() => Engine.Application.ExitCode);
    }

    /// <summary>Lets the wizard, the hosting details and the microphone prompt appear as they do for a user.</summary>
    public static Peer WithPrompts(this Peer peer)
    {
        peer.Run(() => { MessageManager.Current.SkipsPrompts = false; });
        return peer;
    }

    /// <summary>The prompt would lie over whatever a test goes on to point at.</summary>
    public static void DismissLocationPrompt(Location location) => MessageManager.Current.HideLocationName();
}
