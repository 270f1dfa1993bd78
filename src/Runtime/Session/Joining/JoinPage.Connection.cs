/*
 * Starts a host or a client and keeps State in step with what the network reports. Connect,
 * JoinRoom, a retry and a reconnect all go through StartConnecting, which applies the stored
 * target; the outcome comes back through OnConnectionEvent. When an established connection times
 * out, State waits at ReconnectPending until OnClientStopped starts the next attempt.
 */
using System.Text;
using Engine;
using Engine.Networking;
using Runtime.Data;

namespace Runtime.SharedUI;

public sealed partial class JoinPage
{
    // Editing an address moves the transport. Kept together, a retry cannot take a room's token anywhere else.
    private (string Address, ushort Port, byte[] Payload) _target = ("", 0, []);

    /// <summary>Where the local client stands with its server.</summary>
    public enum ConnectionState
    {
        Idle,
        Connecting,
        Reconnecting,
        Connected,

        /// <summary>The line has timed out; one more attempt follows as soon as the client has stopped.</summary>
        ReconnectPending,
    }

    public ConnectionState State { get; private set; }

    private static NetworkManager Network => NetworkManager.Instance!;

    private static MessageManager Messages => MessageManager.Current;

    /// <summary>Starts a session on this device, given a current project.</summary>
    public void Host()
    {
        if (!HostEnabled)
        {
            return;
        }

        // Selects which failure message ShowConnectionFailed shows later.
        GameSettings.OfflineMode = true;
        HostData = UpdateConnectionData(HostUri);
        if (Network.StartHost())
        {
            Messages.ShowConnectingInfo();
        }
        else
        {
            Messages.ShowConnectingLocalFailed(Host);
        }
    }

    /// <summary>Joins the session at <see cref="ConnectUri"/>, which may be anybody's and so gets no token.</summary>
    public void Connect()
    {
        GameSettings.OfflineMode = true;
        // Has to come before the target is stored, since it parses the text into the transport,
        // from which address and port are then read.
        ConnectData = UpdateConnectionData(ConnectUri);
        _target = (Network.Transport.Address, Network.Transport.Port, []);
        StartConnecting(ConnectionState.Connecting);
    }

    /// <summary>Joins the server of a lobby room, which asks the portal about the user's token.</summary>
    public void JoinRoom(string address, ushort port)
    {
        GameSettings.OfflineMode = false;
        _target = (address, port, Encoding.ASCII.GetBytes(GameSettings.AuthenticationToken));
        StartConnecting(ConnectionState.Connecting);
    }

    private void StartConnecting(ConnectionState state)
    {
        (Network.Transport.Address, Network.Transport.Port, Network.ConnectionPayload) = _target;
        if (Network.StartClient())
        {
            State = state;
            Messages.ShowConnecting(CancelConnecting);
        }
        else
        {
            State = ConnectionState.Idle;
            ShowConnectionFailed();
        }
    }

    private void CancelConnecting()
    {
        // Set before the shutdown, so that a disconnect reported because of it finds Idle and
        // shows no message.
        State = ConnectionState.Idle;
        Network.Shutdown();
    }

    /// <summary>
    /// Uses the stored target, whatever has been typed since.
    /// </summary>
    private void RetryConnecting() => StartConnecting(ConnectionState.Connecting);

    private void ShowConnectionFailed()
    {
        if (GameSettings.OfflineMode)
        {
            Messages.ShowConnectingLocalFailed(RetryConnecting);
        }
        else
        {
            Messages.ShowConnectingFailed(RetryConnecting);
        }
    }

    private void OnConnectionEvent(NetworkManager manager, ConnectionEvent change)
    {
        // Events about other clients, which a host also receives, must not move the local state.
        if (change.ClientId != manager.LocalClientId)
        {
            return;
        }

        if (change.Kind == ConnectionEventKind.Connected)
        {
            OnLocalClientConnected();
        }
        else
        {
            OnLocalClientDisconnected(manager);
        }
    }

    private void OnLocalClientConnected()
    {
        Messages.HideConnecting();
        // A user who comes back after a timeout is not shown the microphone message again.
        if (State != ConnectionState.Reconnecting)
        {
            Messages.ShowMicrophone();
        }

        State = ConnectionState.Connected;
    }

    private void OnLocalClientDisconnected(NetworkManager manager)
    {
        // Both are read before State is reset, because the switch judges by the state that was
        // lost.
        var (previous, reason) = (State, manager.Transport.LastDisconnectReason);
        Log.Info($"Disconnected ({reason}): {manager.DisconnectExplanation}");
        State = ConnectionState.Idle;
        MessageManager.Instance?.HideConnecting();
        // The order matters, as the first match wins. Connected with ProtocolTimeout leads to a
        // reconnect and must stand before the general Connected case. Reconnecting with
        // ProtocolTimeout falls through to the default, so a second timeout offers a retry by hand
        // and starts no further attempt by itself.
        switch (previous, reason)
        {
            case (ConnectionState.Idle or ConnectionState.ReconnectPending, _):
            case (_, DisconnectReason.TransportShutdown):
                break;
            case (ConnectionState.Connected, DisconnectReason.ProtocolTimeout):
                State = ConnectionState.ReconnectPending;
                break;
            case (ConnectionState.Connected, _):
            case (_, DisconnectReason.ClosedByRemote):
                Messages.ShowDisconnect();
                break;
            default:
                ShowConnectionFailed();
                break;
        }
    }

    private void OnClientStopped(bool wasHost)
    {
        // StartConnecting moves State on to Reconnecting or Idle, so one timeout brings one
        // automatic attempt.
        if (State == ConnectionState.ReconnectPending)
        {
            StartConnecting(ConnectionState.Reconnecting);
        }
    }
}
