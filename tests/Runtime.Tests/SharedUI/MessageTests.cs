/*
 * Drives the message dialogs through MessageManager by clicking and typing as a user would, and
 * checks the document stack, the backdrop and the callbacks. Call makes callbacks that write their
 * name to _calls, so the list shows which handlers ran and in what order. Messages stack up, and a
 * click reaches the one on top, so the order of Show and click calls matters in these tests.
 */
using Engine;
using Engine.UI;
using Harness;
using Runtime.Data;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Runtime.Tests.SpatialUI;

namespace Runtime.Tests.SharedUI;

public sealed class MessageTests : SpatialTest
{
    private readonly List<string> _calls = [];

    private static MessageManager Messages => MessageManager.Current;

    private static bool IsDimmed =>
        Head.Children.Any(child => child.SceneObject is { Name: "Message backdrop", IsActive: true });

    [Fact]
    public void OnlyTheTopShowsAndTheBackdropStaysUntilTheLastIsGone()
    {
        Messages.ShowMicrophone();
        Messages.ShowLoadingScene();
        Messages.ShowMicrophone();
        Messages.ShowQuit(Call("quit"), Call("stay"));
        Engine.Step();
        Assert.Null(MenuInput.FindShown("Next"));

        // Four messages are stacked, the microphone twice. Hiding the loading message takes one
        // out from under the top, and hiding a location message that was never shown changes
        // nothing; Stay and the first Next then leave 1.
        Messages.HideLoadingScene();
        Messages.HideLocationName();
        Engine.ClickOn("Stay");
        Engine.ClickOn("Microphone/Next");
        Assert.Equal((1, true), (Messages.DocumentStackCount, IsDimmed));
        Engine.ClickOn("Microphone/Next");

        Assert.Equal((0, false), (Messages.DocumentStackCount, IsDimmed));
        Assert.Equal(["stay"], _calls);
    }

    [Fact]
    public void AMenuInFrontOfAMessageNeitherTakesClicksNorKeepsThemFromIt()
    {
        var menu = ShowDocument("<TextField name='Note' /><Button name='Act' text='Act' />");
        menu.SceneObject.Add<BlockedByMessages>();
        menu.SceneObject.Get<HeadFinder>().Enabled = false;
        // Puts the menu at 60% of its distance from the head, nearer than the message that opens
        // next.
        menu.Transform.Position = Vector3.Lerp(Head.Position, menu.Transform.Position, 0.6f);
        var act = Shown<Button>("Act");
        act.Clicked += Call("act");
        // Brings up the keyboard, which the message must then hide.
        Engine.ClickOn("Note");

        Messages.ShowQuit(Call("quit"), Call("stay"));
        Engine.Step(3);
        Assert.False(Keyboard.DocumentInteractable.Visible);
        // Aims straight at the blocked button; had the click reached it, "act" would come before
        // "stay" in the list.
        Engine.PointAt(MenuInput.WorldPointOf(act));
        Engine.Click();
        Engine.ClickOn("Stay");
        Assert.Equal(["stay"], _calls);

        Engine.ClickOn(act);
        Assert.Equal(["stay", "act"], _calls);
    }

    [Fact]
    public void ConnectionMessagesActForTheirLatestCaller()
    {
        Messages.ShowConnectingFailed(Call("old retry"));
        Engine.ClickOn("Close");
        Messages.ShowConnecting(Call("old cancel"));
        Messages.HideConnecting();

        // The retry handler itself opens the next message, so closing the failed one must not take
        // the new one with it. The old callbacks must stay silent.
        Messages.ShowConnectingFailed(() => Messages.ShowConnecting(Call("cancel")));
        Engine.ClickOn("Retry");
        Engine.ClickOn("Cancel");

        Assert.Equal(["cancel"], _calls);
        Assert.Equal(0, Messages.DocumentStackCount);
    }

    [Fact]
    public void ALocationNeedsANameOfWhichTheSettingsKeepLessThanTheCallerGets()
    {
        Messages.ShowLocationName(_calls.Add);
        Engine.TypeInto("Location", "   ");
        Engine.ClickOn("Set");
        Assert.Equal(1, Messages.DocumentStackCount);

        // The input has 70 characters, a space and 69 letters. The caller gets 61 of them with the
        // leading space kept, while the setting holds 57.
        Engine.TypeInto("Location", " " + new string('a', 69));
        Engine.ClickOn("Set");

        Assert.Equal([" " + new string('a', 60)], _calls);
        Assert.Equal((57, 0), (GameSettings.LocationName.Length, Messages.DocumentStackCount));
    }

    [Fact]
    public void TheMicrophoneSwitchShowsAndChangesTheSetting()
    {
        GameSettings.VoiceRecording = false;
        Messages.ShowMicrophone();
        Engine.ClickOn("ToggleVoice");
        Assert.True(GameSettings.VoiceRecording);
        Engine.ClickOn("Next");

        // Changes the setting while the message is closed, so the toggle must read it anew on
        // opening.
        GameSettings.VoiceRecording = false;
        Messages.ShowMicrophone();
        Assert.False(Shown<Toggle>("ToggleVoice").Value);
    }

    [Fact]
    public void AFailedGraphicsTestIsReportedUntilItIsAcknowledged()
    {
        RenderingCapabilities.SetProbeFailed("black", persistCompatibility: false);
        Messages.ShowRenderingIssue();
        Engine.ClickOn("Continue");
        // The same failure again, once acknowledged, must not open another message.
        RenderingCapabilities.SetProbeFailed("black", persistCompatibility: false);

        Assert.Equal(0, Messages.DocumentStackCount);
    }

    private Action Call(string name) => () => _calls.Add(name);
}
