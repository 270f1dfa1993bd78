using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Runtime.Player;

/// <summary>Shows a length in metres, facing the camera and equally large on the screen from near and far.</summary>
public sealed class DistanceLabel : Component
{
    /// <summary>From this many metres away, a label has the scale that its template gave it.</summary>
    public const float ReferenceDistance = 10;

    // Over the toolbar, but under messages.
    private const int OnTopQueue = RenderQueue.Overlay + 1;

    private Label _label = null!;
    private Material _material = null!;
    private int _queue;
    private float _metres = float.NaN;

    /// <summary>Holds a label named "Distance".</summary>
    public required Document Document { get; init; }

    /// <summary>How many metres the label floats in front of its <see cref="Anchor"/>.</summary>
    public required float Standoff { get; init; }

    /// <summary>The label grows with its distance up to this many times its <see cref="InitialScale"/>.</summary>
    public float TextSizeMax { get; init; } = 3;

    public float InitialScale { get; private set; }

    public Vector3 Anchor { get; private set; }

    public string Text => _label.Text;

    /// <summary>Whether the label shows through walls and menus.</summary>
    public bool IsOnTop
    {
        get => _material.HasKeyword(Keywords.OnTop);
        set
        {
            _material.SetKeyword(Keywords.OnTop, value);
            _material.Queue = value ? OnTopQueue : _queue;
        }
    }

    public void Show(float metres, Vector3 anchor)
    {
        Anchor = anchor;
        if (metres != _metres)
        {
            (_metres, _label.Text) = (metres, $"{metres:F2} m");
        }
    }

    public void FitTo(Camera camera)
    {
        var eye = camera.Transform.Position;
        var position = Anchor + (eye - Anchor).Normalized * Standoff;
        var growth = MathF.Min(Vector3.Distance(position, eye) / ReferenceDistance, TextSizeMax);
        Transform.Pose = new Pose(position, Quaternion.LookRotation(camera.Transform.Forward));
        Transform.LocalScale = new Vector3(InitialScale * growth);
    }

    protected override void OnAwake()
    {
        (InitialScale, _label) = (Transform.LocalScale.X, Document.Root.Get<Label>("Distance"));
        _material = SceneObject.Get<Renderer>().Material!;
        _queue = _material.Queue;
    }
}
