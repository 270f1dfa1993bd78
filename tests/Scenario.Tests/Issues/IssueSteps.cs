using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.BCF;
using Runtime.Data;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Document = Engine.UI.Document;

namespace Scenario.Tests.Issues;

/// <summary>What a user does with issues, in front of a coloured wall. Call the steps inside a peer.</summary>
internal static class IssueSteps
{
    public const float WallDistance = 5;

    public static TestEngine Ui => Peer.Engine;

    public static DocumentInteractable MenuDocument => NavbarDocument.Instance!.SceneObject.Get<DocumentInteractable>();

    /// <summary>The camera that draws the window.</summary>
    public static Camera Eye => CameraView.Instance?.Camera ?? Camera.Main!;

    /// <summary>A user who hosts a session and has the issue page open.</summary>
    public static Peer StartOnIssuePage(this TestSession session, bool isFlat = false, string? dataPath = null)
    {
        var peer = session.StartApplication("Ada", withGraphics: true, dataPath);
        peer.Run(() => GameSettings.OfflineMode = true);
        session.Host(peer).WaitUntil(() => Location.ClientLocation is not null);
        peer.Run(() =>
        {
            BuildWall();
            Presence.Instance!.ShowVirtualWorld();
            FlatViewSwitch.Instance!.IsFlat = isFlat;
            OpenPage();
        });
        return peer;
    }

    public static void OpenPage()
    {
        Menu.Open();
        Menu.GoTo("Session", "issues");
        Ui.Step(3);
    }

    public static void LookFrom(Pose pose)
    {
        if (CameraView.Instance is { } view)
        {
            Eye.Transform.Pose = pose;
            view.SwitchCamera(Eye);
        }
        else
        {
            ((DesktopSimulator)XrSystem.Device!).Head = pose;
        }

        Ui.Step(2);
    }

    /// <summary>Clicks the button, and in the headset takes the photo and confirms it from another place.</summary>
    public static void Photograph(string button, Pose pose)
    {
        var photos = Shown("Snapshot").Count;
        LookFrom(pose);
        Ui.ClickOn(button);
        if (CameraView.Instance is null)
        {
            Assert.False(MenuDocument.Visible);
            Ui.Tap(Key.C);
            Ui.WaitForShown("Photo view/Confirm");
            LookFrom(pose with { Position = pose.Position + Vector3.Right * 0.3f });
            Ui.ClickOn("Photo view/Confirm");
        }

        Ui.StepUntil(() => MenuDocument.Visible && Shown("Snapshot").Count > photos);
    }

    /// <summary>The elements of that name in the menu.</summary>
    public static List<Element> Shown(string name) =>
        [.. NavbarDocument.Instance!.SceneObject.Get<Document>().Root.FindAll<Element>(name)];

    public static string[] Texts(string name) => [.. Shown(name).Select(label => ((Label)label).Text)];

    public static void SavePictures(string name) =>
        Ui.SavePictures(NavbarDocument.Instance!.SceneObject.Get<Document>(), name);

    /// <summary>The topics that the file holds once the page has saved every change.</summary>
    public static List<Markup> Stored()
    {
        WaitUntilSaved();
        using var archive = new BcfZip(BcfPage.ArchivePath);
        return [.. archive.GetMarkups()];
    }

    /// <summary>Waits until the issue page's changes are in the file, and fails if some could not be.</summary>
    public static void WaitUntilSaved() => Assert.True(Page.Find<BcfPage>()?.BcfStore?.WaitUntilSaved() ?? true);

    /// <summary>The share of places at which two pictures of the same view differ.</summary>
    public static float Difference(Texture2D first, Texture2D second)
    {
        const int Places = 60;
        return Enumerable.Range(0, Places * Places)
            .Select(i => new Vector2(i % Places + 0.5f, i / Places + 0.5f) / Places)
            .Select(uv => Vector3.Distance(first.SampleBilinear(uv).Rgb, second.SampleBilinear(uv).Rgb))
            .Average(distance => distance > 0.1f ? 1f : 0);
    }

    /// <summary>What a camera at that pose sees of the virtual world alone.</summary>
    public static Texture2D SceneryFrom(Pose pose)
    {
        var camera = new SceneObject("Witness").Add(new Camera { Enabled = false, FieldOfView = Eye.FieldOfView });
        (camera.Transform.Pose, camera.CullingMask) = (pose, LayerMask.Of(Runtime.Layers.Default));
        return camera.Capture(Screen.Width, Screen.Height);
    }

    private static void BuildWall()
    {
        const int Tiles = 40;
        var random = new Random(1);
        var material = Material.Unlit(Color.White);
        material.Texture = new Texture2D(Tiles, Tiles)
            .Fill((_, _) => new Color(random.NextSingle(), random.NextSingle(), random.NextSingle()));
        var wall = Props.Place(
            new BoxCollider { Size = new Vector3(Tiles, Tiles, 0.002f) }, Vector3.Forward * WallDistance);
        wall.SceneObject.AddMesh(new MeshBuilder().Quad(Tiles, Tiles).Build(), material);
    }
}
