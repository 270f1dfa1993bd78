/*
 * Checks when an Inspectable is listed and which clickables belong to it. One with an asset loader
 * beside it is listed only after OnAssetDataApplied, and one without a loader needs no such call.
 * The constructor runs the start-up hook of Inspectable before each test, once the engine exists.
 */
using Engine;
using Harness;
using Runtime.AssetManagement;
using Runtime.Data;
using Runtime.Inspector;
using Runtime.Interfaces;

namespace Runtime.Tests.Core;

public sealed class InspectableTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public InspectableTests() => Inspectable.OnBeforeSceneLoaded();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnAssetIsListedOnceAndOnlyWhenItHasLoaded()
    {
        var events = new List<string>();
        Inspectable.Registered += inspectable => events.Add($"+{inspectable.Name}");
        Inspectable.Unregistered += inspectable => events.Add($"-{inspectable.Name}");
        var (chair, table) = (Loading("Chair"), Loading("Table"));
        var handle = chair.SceneObject.AddChild("Handle").Add<Handle>();
        new SceneObject("Sun").Add<Inspectable>();
        _engine.Step();
        // The chair has not loaded yet, so its handle finds no owner even though the component is
        // already there.
        Assert.False(handle.TryGetInspectable(out _));

        chair.OnAssetDataApplied();
        // The second call must not list the chair again.
        chair.OnAssetDataApplied();
        Assert.True(handle.TryGetInspectable(out var owner) && owner == chair);

        chair.SceneObject.DestroyImmediately();
        table.SceneObject.DestroyImmediately();
        // The table never loaded, so destroying it reports no removal: "-" only follows an earlier
        // "+".
        Assert.Equal(["+Sun", "+Chair", "-Chair"], events);
        Assert.False(handle.TryGetInspectable(out _));

        // The loader is added first, so that it is already present when the Inspectable joins the
        // object.
        static Inspectable Loading(string name) =>
            new SceneObject(name).Add<ObjectAssetLoader>().SceneObject.Add<Inspectable>();
    }

    [Fact]
    public void TheClickablesOfAnInnerInspectableAreNotTheOuterOnes()
    {
        var shelf = new SceneObject("Shelf").Add<Inspectable>();
        var book = shelf.SceneObject.AddChild("Book").Add<Inspectable>();
        var cover = book.SceneObject.Add<Handle>();
        // The cover lies below the shelf too, but the nearer Inspectable, the book, claims it.
        Assert.Null(shelf.GetPrimaryClickable());

        var board = shelf.SceneObject.AddChild("Board").Add<Handle>();

        Assert.Same(board, shelf.GetPrimaryClickable());
        Assert.Same(cover, book.GetPrimaryClickable());
    }

    private sealed class Handle : Component, IClickable
    {
        /// <summary>
        /// Throws so that a test fails if a lookup starts to read the destination.
        /// </summary>
        public Destination Destination => throw new NotSupportedException();

        public bool AllowRotation => false;

        public bool AdaptScale => false;

        public Component OwnerComponent => this;

        public void Focus()
        {
        }

        public void Unfocus()
        {
        }
    }
}
