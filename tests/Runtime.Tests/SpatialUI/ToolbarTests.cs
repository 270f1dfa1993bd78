/*
 * Checks the toolbar that appears beside a selected object: when it shows, how large it is and
 * where it stands. Select places a crate relative to the eyes, makes it the static
 * IClickable.Selection and steps the engine, after which the tests read the toolbar's document and
 * transform. The nested Crate and Paint components supply the properties that are marked for
 * display.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Runtime.Data;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.SpatialUI;

namespace Runtime.Tests.SpatialUI;

public sealed class ToolbarTests : SpatialTest
{
    private readonly SceneObject _toolbar;

    public ToolbarTests()
    {
        // The base constructor has already built the rig, so Room can be used here.
        Inspectable.OnBeforeSceneLoaded();
        _toolbar = DocumentTemplates.Toolbar.Instantiate(Room);
    }

    private bool IsShown => _toolbar.Get<DocumentInteractable>().Visible;

    [Fact]
    public void ItComesAndGoesWithTheSelectionAndIsAsLargeAsItsContent()
    {
        Select(new Vector3(0, 0, 4), Vector3.One);
        var document = _toolbar.Get<Document>();
        var (size, texture) = (document.Root.Get("Toolbar").Layout.Size, document.TargetTexture!);
        Assert.True(IsShown);
        // The texture has two pixels for each unit of layout, and the quad is scaled by layout
        // over 624: a layout 312 wide gives a texture 624 wide and a scale of 0.5.
        Assert.Equal(size * 2, new Vector2(texture.Width, texture.Height));
        Near.Equal(new Vector3(size / 624, 1), _toolbar.Transform.LocalScale);

        // The selection stays set here, so hiding by key is separate from deselecting, and the
        // next selection has to bring the toolbar back.
        Engine.Tap(Key.O);
        Engine.Step();
        Assert.False(IsShown);

        Select(new Vector3(1, 0, 4), Vector3.One);
        Assert.True(IsShown);
        Assert.Same(texture, document.TargetTexture);

        IClickable.Selection = null;
        Engine.Step();
        Assert.False(IsShown);
        // The field for Crate.Weight must be gone, not just hidden along with the toolbar.
        Assert.Null(document.Root.Find<FloatField>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ItsLowerLeftCornerIsSeenAtTheObjectsUpperRight(float rigScale)
    {
        Rig.LocalScale = new Vector3(rigScale);
        Select(new Vector3(0, -1, 16), new Vector3(2, 1, 4));

        // Square to the line of sight, a metre of the rig ahead, on the way to the object's corner.
        var toAnchor = new Vector3(2, -0.5f, 16);
        // The y of -0.5 is the crate's top, -1 + 0.5, and the x of 2 equals half its depth of 4,
        // not half its width. Scaling by rigScale / 16 gives (0.125, -0.03125, 1) at scale 1 and
        // twice that at scale 2.
        Near.Equal(
            Head.Position + toAnchor * (rigScale / toAnchor.Z), _toolbar.Transform.TransformPoint(new(-0.5f, -0.5f, 0)));
        Near.Equal(Head.Rotation, _toolbar.Transform.Rotation, degrees: 0.1f);
    }

    [Theory]
    [InlineData(2.5f, 0, false)]
    [InlineData(-2.5f, 1.2f, false)]
    [InlineData(0, 1.2f, false)]
    [InlineData(0, 0.6f, true)]
    [InlineData(1.5f, -0.8f, true)]
    public void AtTheEdgeOfTheViewItStaysInSightAndOffTheObject(float x, float y, bool isTall)
    {
        var crate = Select(new Vector3(x, y, 3), new Vector3(0.6f), isTall);

        var corners = from across in new[] { -0.5f, 0.5f }
                      from up in new[] { -0.5f, 0.5f }
                      select Camera.Main!.WorldToViewportPoint(_toolbar.Transform.TransformPoint(new(across, up, 0)));
        Assert.All(corners, corner => Assert.True(corner is { X: > 0 and < 1, Y: > 0 and < 1 }, $"{corner}"));
        var middle = Camera.Main!.WorldToViewportPoint(crate.Position).X;
        // One distinct answer means that all four corners lie on the same side of the crate's
        // middle, so the toolbar does not lie across it.
        Assert.Single(corners.Select(corner => corner.X > middle).Distinct());
    }

    [Fact]
    public void AnObjectAtTheEyesOrStraightBelowThemGivesAFinitePlace()
    {
        foreach (var offset in new[] { Vector3.Zero, Vector3.Down })
        {
            // With no size, the crate's offset is (0, 0, 0) or (0, -1, 0). Neither has any depth,
            // so dividing by depth as in the corner test would give infinity or NaN.
            Select(offset, Vector3.Zero);
            Assert.True(_toolbar.Transform.Pose.AllFinite);
        }
    }

    private Transform Select(Vector3 fromEyes, Vector3 size, bool isPainted = false)
    {
        // Brings the head up to date first, since a test may just have scaled the rig and the
        // crate is placed from the eyes.
        Engine.Step();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = Head.Position + fromEyes;
        crate.AddMesh(new MeshBuilder().Box(size).Build(), Material.Lit(Color.White));
        crate.Add<Inspectable>().Register();
        if (isPainted)
        {
            crate.Add<Paint>();
        }

        // Selected last, once the components that the toolbar reads are in place; the two steps
        // let it build and lay itself out.
        IClickable.Selection = crate.Add<Crate>();
        Engine.Step(2);
        return crate.Transform;
    }

    public sealed class Paint : Component
    {
        [ShowInApp("MainMenu", "color", WidthPercent = 100)]
        public Color Color { get; set; } = Color.White;
    }

    public sealed class Crate : Component, IClickable
    {
        [ShowInApp]
        public float Weight { get; set; }

        public Destination Destination { get; } = new();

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
