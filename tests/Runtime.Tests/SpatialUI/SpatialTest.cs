/*
 * Builds the world that the spatial UI tests share: a rig, the event system, the messages and the
 * virtual keyboard, driven by a TestEngine. The test framework creates a new instance for each
 * test case, so the constructor runs before each one and Dispose ends its engine. Derived classes
 * reach the user through Room, Head and Rig, and put their own markup on a sheet with
 * ShowDocument.
 */
using Content;
using Engine;
using Engine.UI;
using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SpatialUI;
using Utils;

namespace Runtime.Tests.SpatialUI;

/// <summary>The real rig in the desktop simulator, with the keyboard and the message stack.</summary>
public abstract class SpatialTest : IDisposable
{
    protected SpatialTest()
    {
        // Static state such as IClickable.Selection and GameSettings.Language outlives a test, so
        // these calls come before anything is built.
        GameSettings.OnBeforeSceneLoaded();
        IClickable.OnBeforeSceneLoaded();
        RenderingCapabilities.Reset();
        XrSystem.Device = new DesktopSimulator(RigControls.Desktop);
        new SceneObject("Events").Add<EventManager>();
        // The rig comes before the documents, because they are placed in Room, which needs a
        // current XrOrigin.
        Rig = RigTemplates.Rig.Instantiate().Transform;
        DocumentTemplates.EventSystem.Instantiate();
        DocumentTemplates.Messages.Instantiate(Room);
        Keyboard = DocumentTemplates.Keyboard.Instantiate(Room).Get<KeyboardDocument>();
        Engine.Step(3);
    }

    protected static Transform Room => XrOrigin.Current!.Transform;

    protected static Transform Head => XrOrigin.Current!.Head;

    protected TestEngine Engine { get; } = new();

    protected Transform Rig { get; }

    protected KeyboardDocument Keyboard { get; }

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A document two metres ahead, with the markup in a scroll view 300 points high.</summary>
    protected DocumentInteractable ShowDocument(string markup, DocumentInteractable? interactable = null)
    {
        var quad = new Template("Sheet", root =>
        {
            var frame = root.AddDocument("UI/Messages/Message.xml", new(400, 580), distance: 2).Root.Get("Frame");
            frame.Style.Height = 300;
            // The wrapper gives the markup the single root that XML demands, and flex-shrink 0
            // keeps the content at its full height so that it scrolls.
            var xml = $"<Markup style='flex-shrink: 0; padding: 20px'>{markup}</Markup>";
            frame.Add(MarkupTemplate.Parse(xml, "test").Instantiate());
            root.Add(interactable ?? new DocumentInteractable()).FollowHead(distance: 2, rise: 100);
        }).Instantiate(Room);
        Engine.Step(2);
        return quad.Get<DocumentInteractable>();
    }

    protected T Shown<T>(string path)
        where T : Element => (T)Engine.WaitForShown(path);
}
