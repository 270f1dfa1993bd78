using System.Runtime.InteropServices;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Mirendo.SharedUI.TextComponent;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SharedUI.Inspector;
using Runtime.Utils;

namespace Runtime.SpatialUI;

/// <summary>Floats beside the selected object, and shows its name, its quick actions and its properties.</summary>
public sealed class ToolbarDocument : Component
{
    private const float FirstSurfaceSize = 32;

    private readonly ToolbarPlacement _placement = new();
    private DocumentInteractable[] _others = [];
    private Rect[] _covers = [];
    private readonly List<Rect> _readings = [];
    private FittedScale _scale;
    private Document _uiDocument = null!;
    private DocumentInteractable _interactable = null!;
    private TextComponent _nameLabel = null!;
    private AppPropertyPanel _panel = null!;
    private Camera _camera = null!;
    private Inspectable? _inspectable;

    /// <summary>Points of the panel to a metre of the quad.</summary>
    public float PixelsPerMeter { get; init; } = 624;

    /// <summary>In metres from the eyes, before the parent's scale.</summary>
    public float PinDistance { get; init; } = 1;

    protected override void OnStart()
    {
        (_uiDocument, _interactable) = (SceneObject.Get<Document>(), SceneObject.Get<DocumentInteractable>());
        _camera = Camera.Main!;
        _others = [.. Scene.Main.FindAll<DocumentInteractable>().Where(other => other != _interactable)];
        _covers = new Rect[_others.Length];

        var root = _uiDocument.Root;
        var propertyRows = root.Get("PropertyRows");
        _nameLabel = root.Get<TextComponent>("Name");
        _panel = new AppPropertyPanel(propertyRows, root.Find("Actions"));
        ApplySurfaceSize(new Vector2(FirstSurfaceSize));
        root.Get("Toolbar").On<GeometryChangedEvent>(change => ApplySurfaceSize(Vector2.Round(change.NewRect.Size)));
        root.Get("ToolbarRow").On<GeometryChangedEvent>(change =>
        {
            if (MathF.Round(change.NewRect.Width) is > 0 and var width)
            {
                propertyRows.Style.Width = width;
            }
        });

        IClickable.SelectionChanged += OnSelectionChanged;
        OnSelectionChanged(null, IClickable.Selection);

        // Unseen, since the toolbar stays hidden until something is selected. Its first placing took 3 ms of the frame
        // that showed the first selection, nearly all of it the first use of the code.
        if (IClickable.Selection is null)
        {
            _panel.WarmUpAsync().PrintExceptionsOnFaulted();
            var eye = _camera.Transform;
            Place(eye.Position + eye.Forward, Vector3.One);
            _placement.Reset();
        }
    }

    protected override void OnDestroy()
    {
        IClickable.SelectionChanged -= OnSelectionChanged;
        _panel?.Dispose();
    }

    private void OnSelectionChanged(IClickable? previous, IClickable? selection)
    {
        if (!selection.TryGetInspectable(out _inspectable))
        {
            _panel.Bind(null);
            return;
        }

        _panel.Bind(_inspectable.SceneObject);
        _interactable.Show();
        _placement.Reset();

        // Panels update after the view has moved. Placed any earlier, the toolbar would trail it by a frame.
        _uiDocument.Panel.Updating -= Follow;
        _uiDocument.Panel.Updating += Follow;
    }

    private void Follow()
    {
        if (TryPlace())
        {
            _nameLabel.Text = BuiltInNames.Translate(_inspectable!.Name);
        }
        else
        {
            _interactable.Hide();
            _uiDocument.Panel.Updating -= Follow;
        }
    }

    private bool TryPlace()
    {
        if (_inspectable is not { IsDestroyed: false }
            || IClickable.Selection?.OwnerComponent is not { IsDestroyed: false } selected)
        {
            return false;
        }

        var size = _inspectable.SceneObject.Find<Placeable>()?.Size
            ?? SceneObjectUtils.GetApproximateCombinedWorldMeshRendererBounds(selected.SceneObject).Size;
        Place(selected.Transform.Position, size);
        return true;
    }

    private void Place(Vector3 position, Vector3 size)
    {
        var scale = Transform.Parent?.WorldScale.X ?? 1;
        var (distance, own) = (PinDistance * scale, _scale.OwnOf(Transform));
        var surface = new Vector2(own.X, own.Y) * scale;
        var (pose, share) = _placement.Beside(position, size, _camera, distance, surface, Covers(distance), Readings());
        Transform.Pose = pose;
        _scale.Show(Transform, share);
    }

    /// <summary>
    /// Where the shown documents that are drawn over the toolbar are seen: those in a later queue, and those nearer to
    /// the eye, as the carried library is, which come later within it.
    /// </summary>
    private ReadOnlySpan<Rect> Covers(float distance)
    {
        var eye = _camera.Transform.Pose;
        var queue = SceneObject.Get<Renderer>().Material!.Queue;
        var count = 0;
        foreach (var other in _others)
        {
            if (other is { IsDestroyed: false, Visible: true }
                && other.SceneObject.Find<Renderer>()?.Material is { } material
                && (material.Queue > queue
                    || (material.Queue == queue && Vector3.Distance(other.Transform.Position, eye.Position) < distance))
                && ViewFit.SeenArea(eye, other.SceneObject, _camera.NearClip) is { Width: > 0 } seen)
            {
                _covers[count++] = seen;
            }
        }

        return _covers.AsSpan(0, count);
    }

    /// <summary>
    /// Where the measurements' readings are seen. Each is fitted to the view first, as it will be when the view is
    /// drawn, so that the toolbar keeps clear of where the reading is in this frame, not the last.
    /// </summary>
    private ReadOnlySpan<Rect> Readings()
    {
        var eye = _camera.Transform.Pose;
        _readings.Clear();
        var labels = DistanceLabel.Shown;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            label.FitTo(_camera);
            if (ViewFit.SeenArea(eye, label.Face.SceneObject, _camera.NearClip) is { Width: > 0 } seen)
            {
                _readings.Add(seen);
            }
        }

        return CollectionsMarshal.AsSpan(_readings);
    }

    private void ApplySurfaceSize(Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        Transform.LocalScale = new Vector3(size / PixelsPerMeter, 1);
        TryPlace();

        var pixels = Vector2.Max(Vector2.Round(size * _uiDocument.Panel.Scale), Vector2.One);
        var previous = _uiDocument.TargetTexture;
        if (previous is null || new Vector2(previous.Width, previous.Height) != pixels)
        {
            var texture = Panel.CreateTexture((int)pixels.X, (int)pixels.Y);
            texture.Name = "ToolbarDocument RT";
            SceneObject.Get<Renderer>().Material!.Texture = _uiDocument.TargetTexture = texture;
            previous?.Destroy();
        }
    }
}
