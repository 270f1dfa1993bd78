/*
 * Gives each ordinary message a method that shows it and says what its buttons do. Present runs
 * the wiring only when a message is first made, so whatever must differ from one showing to the
 * next is read from a field at the click or set after Present returns. The steps given to OnClick
 * run in their order, and the message is dismissed before the caller's action, which may itself
 * put up a message that a later Hide would take away.
 */
using Engine.Networking;
using Engine.UI;
using Mirendo.SharedUI.ListCell;
using Runtime.Data;

namespace Runtime.SharedUI;

// The connection messages act for their latest caller; the other prompts keep the actions of their first.
public sealed partial class MessageManager
{
    private const int LongestTypedLocationName = 61;

    /// <summary>
    /// Read at the click, not captured by the wiring. Another prompt whose action changes between
    /// calls needs a field like this.
    /// </summary>
    private Action? _cancelConnecting;
    private Action? _retryConnecting;

    public void ShowConnecting(Action cancel)
    {
        _cancelConnecting = cancel;
        Present(Messages.Connecting, message => OnClick(message, "Cancel", HideConnecting, () => _cancelConnecting()));
    }

    /// <summary>
    /// Takes one occurrence off the stack, so it undoes one ShowConnecting. The document is kept
    /// for the next time.
    /// </summary>
    public void HideConnecting() => Remove(Messages.Connecting);

    public void ShowConnectingFailed(Action retry) => ShowFailure(Messages.ConnectingFailed, retry);

    /// <summary>For a failure to host, or to reach an address.</summary>
    public void ShowConnectingLocalFailed(Action retry) => ShowFailure(Messages.ConnectingLocalFailed, retry);

    /// <summary>Tells the host where others can join.</summary>
    public void ShowConnectingInfo()
    {
        if (SkipsPrompts)
        {
            return;
        }

        var root = Present(Messages.ConnectingInfo, message => OnClick(message, "Next", Hide));
        // Filled in after Present and not in the wiring, so every showing gets the address and
        // port of the moment. Without a transport the text stays as it was.
        if (NetworkManager.Instance?.Transport is { } transport)
        {
            root.Get<ListCell>("Instruction").PrimaryText =
                $"{Localization.Get("MainMenu", "address")}: {transport.Address}\n"
                + $"{Localization.Get("MainMenu", "port")}: {transport.Port}";
        }
    }

    public void ShowQuit(Action quit, Action stay) => Present(Messages.Quit, message =>
    {
        // Clear empties the whole stack, so no message below comes up while quitting; Stay
        // dismisses only this one.
        OnClick(message, "Quit", Clear, quit);
        OnClick(message, "Stay", Hide, stay);
    });

    public void ShowLeave(Action leave) => Present(Messages.LeaveSession, message =>
    {
        OnClick(message, "Leave", Clear, leave);
        OnClick(message, "Stay", Hide);
    });

    /// <param name="set">Receives the name as it was typed, of which the settings may keep less.</param>
    public void ShowLocationName(Action<string> set) => Present(Messages.LocationName, message =>
    {
        var field = message.Get<TextField>("Location");
        (field.MaxLength, field.Value) = (LongestTypedLocationName, GameSettings.LocationName);
        OnClick(message, "Set", () =>
        {
            var name = field.Value;
            // A blank name leaves the message open and the setting untouched.
            if (!string.IsNullOrWhiteSpace(name))
            {
                GameSettings.LocationName = name;
                Hide();
                set(name);
            }
        });
    });

    public void HideLocationName() => Remove(Messages.LocationName);

    public void ShowDisconnect() => Present(Messages.Disconnect, message => OnClick(message, "Ok", Clear));

    public void ShowMicrophone()
    {
        if (!SkipsPrompts)
        {
            Present(Messages.Microphone, message =>
            {
                OnClick(message, "Next", Hide);
                message.Get<Toggle>("ToggleVoice").DataSource = new VoiceSource();
            });
        }
    }

    public void ShowLoadingScene() => Present(Messages.LoadingScene, message => OnClick(message, "Next", Hide));

    public void HideLoadingScene() => Remove(Messages.LoadingScene);

    private void ShowFailure(MarkupTemplate failure, Action retry)
    {
        // Both failure messages share this field, so Retry on either runs the action given last.
        _retryConnecting = retry;
        Present(failure, message =>
        {
            OnClick(message, "Retry", Hide, () => _retryConnecting());
            OnClick(message, "Close", Hide);
        });
    }
}
