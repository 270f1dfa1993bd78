using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Runtime.Data;
using Runtime.Player;
using Runtime.SharedUI;
using static Window.Tests.Apartment;

namespace Window.Tests;

/// <summary>Every kind of message that a session can show, in both views, for the host of one size of window.</summary>
/// <remarks>
/// Most messages answer something that happens to a session, such as a host that is lost, a join that fails or a
/// graphics device that is too weak, which a walk in a running session cannot bring about at will. So the walk has the
/// program present each one as that event would, and then works it with the mouse and the keys alone.
/// </remarks>
internal sealed class MessagesWalk(HostAndGuest users)
{
    // A message turns to the eye as it follows the head; this leaves room for its easing. Which side of the quad
    // is its face is the document's business.
    private const float FacingDegrees = 10;

    // Over the bathroom's door, where its wall meets the ceiling.
    private static readonly Vector3 OverTheDoor = new(2.9f, 2.4f, -1.9f);

    /// <summary>Each message by name, with the button that dismisses it without doing anything more.</summary>
    private static readonly (string Name, string Button)[] Messages =
    [
        ("Connecting", "Cancel"),
        ("ConnectingFailed", "Close"),
        ("ConnectingLocalFailed", "Close"),
        ("Disconnect", "Ok"),
        ("LoadingScene", "Next"),
        ("LocationName", "Set"),
        ("RenderingIssue", "Continue"),
        ("Quit", "Stay"),
    ];

    private readonly User _user = users.Host.Settled();
    private int _pictures;

    public void EveryMessageOpensInsideTheWindowFacingTheUser()
    {
        // A message is told from the room by its darkness, so the room behind it must be light: the white wall over
        // the bathroom's door and the ceiling, whatever the walk before left in view (a dark floor, dimmed behind a
        // message, is not).
        _user.TeleportTo(BeforeTheDoor);
        foreach (var isFlat in new[] { true, false })
        {
            _user.InTheFlatView(isFlat);
            _user.LookAt(OverTheDoor);
            foreach (var (name, button) in Messages)
            {
                var stage = $"{users.Size} {(isFlat ? "flat" : "headset")} {name}";
                _user.Get(() => Present(name));
                // Its document is made and painted in the frames after, which the picture must not come before.
                _user.WaitUntil(() => Prompt == name && Documents.Shown.Any(document => document.Name == name));
                var picture = $"message-{_pictures++:D2}-{stage.Replace(' ', '-')}.png";
                Framing.AllInside(_user, Path.Combine(users.Pictures, picture), stage);
                var angle = _user.Get(() => FacingAngle);
                Assert.True(angle < FacingDegrees, $"The message at {stage} is turned {angle} degrees from the eye.");
                // A place is only named with a name, which the demo has not been given.
                if (name == "LocationName" && _user.Get(() => string.IsNullOrWhiteSpace(GameSettings.LocationName)))
                {
                    _user.TypeInto("LocationName/Location", "Review room");
                }

                _user.ClickOn($"{name}/{button}");
                _user.WaitUntil(() => Prompt == null);
            }
        }
    }

    /// <summary>Between the message's face and the way from it to the eye, in degrees.</summary>
    private static float FacingAngle
    {
        get
        {
            var message = MessageManager.Current.Top!.SceneObject.Transform;
            var toEye = Camera.Main!.Transform.Position - message.Position;
            return MathF.Min(Vector3.Angle(message.Forward, toEye), Vector3.Angle(-message.Forward, toEye));
        }
    }

    /// <summary>Shows the message as the program would, with actions that do nothing more than close it.</summary>
    private static bool Present(string name)
    {
        var messages = MessageManager.Current;
        Action nothing = () => { };
        switch (name)
        {
            case "Connecting":
                messages.ShowConnecting(nothing);
                break;
            case "ConnectingFailed":
                messages.ShowConnectingFailed(nothing);
                break;
            case "ConnectingLocalFailed":
                messages.ShowConnectingLocalFailed(nothing);
                break;
            case "Disconnect":
                messages.ShowDisconnect();
                break;
            case "LoadingScene":
                messages.ShowLoadingScene();
                break;
            case "LocationName":
                messages.ShowLocationName(_ => { });
                break;
            case "RenderingIssue":
                messages.ShowRenderingIssue();
                break;
            case "Quit":
                messages.ShowQuit(nothing, nothing);
                break;
            default:
                throw new ArgumentException($"No message is named {name}.", nameof(name));
        }

        return true;
    }
}
