/*
 * Changes settings through the menu as a user would and checks that they take effect in the
 * running application: the sun in the scene and shaders, the language in the page's title, the log
 * requests in the bridge. Each test opens the menu first, because Menu.GoTo clicks on the
 * navigation bar.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Harness;
using Runtime.Data;
using Runtime.Logging;
using Runtime.SharedUI;

namespace Scenario.Tests.Menus;

public sealed class SettingsPagesTests : IDisposable
{
    private readonly TestSession _session = new();

    [Fact]
    public void TheLanguageAndTheSunChangeAtOnce() => _session.StartApplication("Ada").Run(() =>
    {
        Menu.Open();
        Menu.GoTo("Settings", "imageEffects");
        // Positions are shares of the slider's area. Elevation goes from the middle to its far
        // end, expected at 88 degrees, and rotation to its middle, expected at 180.
        Peer.Engine.DragOn("SunElevation/drag-container", new Vector2(0.5f), new Vector2(1, 0.5f));
        Peer.Engine.DragOn("SunRotation/drag-container", new Vector2(0.8f, 0.5f), new Vector2(0.5f));
        var sun = Scene.Main.FindWithTag(ImageEffectsPage.SunTag)!.Transform;
        Assert.InRange(Vector3.Angle(Quaternion.Euler(88, 180, 0) * Vector3.Forward, sun.Forward), 0, 0.1f);
        // The shader gets the direction towards the sun, hence the minus sign.
        Assert.Equal(new Vector4(-sun.Forward, 0), Shader.Globals.GetVector(MaterialId.OverwriteLightDirection));

        Menu.GoTo("Settings", "language");
        Peer.Engine.ClickOn("German");
        Assert.Equal(Language.German, GameSettings.Language);
        Assert.Equal("Sprache", ((Label)Peer.Engine.WaitForShown("Navigation bar/Header/Title")).Text);
    });

    [Fact]
    public void TheHelpPageShowsTheSessionAndTheLog() => _session.Host(_session.StartApplication("Ada")).Run(() =>
    {
        var engine = Peer.Engine;
        Menu.Open();
        Menu.GoTo("Settings", "help");
        // The address shows only in offline mode; its absence is checked further down, after the
        // clicks have given the page time to change.
        GameSettings.OfflineMode = true;
        Assert.Contains(Peer.Network.Transport.Address, ((Label)engine.WaitForShown("NetworkAddress")).Text);
        GameSettings.OfflineMode = false;

        engine.ClickOn("WorldAlignmentSuffix");
        engine.ClickOn("RequestRemoteLogs");
        Assert.Equal((".B", true), (GameSettings.LocationIdSuffix, RemoteLogBridge.Instance!.RequestLogs));
        Assert.Null(MenuInput.FindShown("NetworkAddress"));

        Log.Warning("The door is stuck.");
        // Gives the list time to take up the new entry before its first row is read.
        engine.Step(2);
        var log = engine.WaitForShown("Clear").Panel!.Root.Get<LogList>();
        Assert.Equal("The door is stuck.", ((HelpBox)log.Children[0]).Text);
        engine.ClickOn("Clear");
        Assert.DoesNotContain(log.FindAll<HelpBox>(), box => box.Text == "The door is stuck.");
    });

    public void Dispose() => _session.Dispose();
}
