using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;

namespace Runtime.Player;

/// <summary>
/// Paints the surfaces that it is aimed at, and shows the strokes of other peers. Strokes live in memory alone, and no
/// longer than the tool.
/// </summary>
public sealed class SketchTool : Component
{
    private const float SmallestScale = 0.0001f;
    private const float MarkerLift = 0.005f;
    private const float SteepestMarkerCosine = 0.99f;

    // Enough to close in on a corner to the centimetre, when the aim has swept over a metre in one frame.
    private const int MostHalvings = 7;

    private static readonly PropertyId EmissionColorId = "_EmissionColor";

    private readonly ShownStrokes _strokes;
    private readonly List<StrokeSample> _samples = [];
    private readonly RibbonBuffers _liveBuffers = new();
    private StrokeRibbon? _ribbon;
    private Material? _runtimeMaterial;
    private Interactable? _interactable;
    private Transform? _aim;
    private Vector3? _smoothedForward;
    private Ray? _lastRay;
    private Vector3 _committedTip;
    private float _strokeWorldWidth;
    private double _lastSampleTime;
    private int _nextStrokeId;
    private bool _sprayAllowed;

    public SketchTool() => _strokes = new ShownStrokes(this, () => Paint);

    /// <summary>Raised for each stroke that is drawn with this tool.</summary>
    public event Action<SketchStrokeData>? StrokeFinished;

    public static ulong LocalAuthor => SketchNetworkSync.HasSession ? NetworkManager.Instance!.LocalClientId : 0;

    /// <summary>What the tool aims from until <see cref="SetAim"/> says otherwise.</summary>
    public Transform? Nozzle { get; init; }

    /// <summary>In metres, for a user of natural size.</summary>
    public float Reach { get; init; } = 5;

    public LayerMask SurfaceMask { get; init; } = LayerMask.Of(Layers.Default, Layers.Placeable);

    /// <summary>In metres, for a user of natural size.</summary>
    public float StrokeWidth { get; init; } = 0.02f;

    /// <summary>From 0, a fixed width, to 1, a width in proportion to the user's size.</summary>
    public float ThicknessScaleInfluence { get; init; } = 0.5f;

    /// <summary>The metres by which paint is lifted off its surface, so that the two do not fight for depth.</summary>
    public float SurfaceOffset { get; init; } = 0.002f;

    /// <summary>The metres that the aim must travel over the surface for a new sample.</summary>
    public float SampleDistance { get; init; } = 0.01f;

    /// <summary>The seconds for which the aim may miss every surface without breaking the stroke.</summary>
    public float MaxSampleGap { get; init; } = 0.2f;

    public int MaxSamplesPerStroke { get; init; } = 512;

    /// <summary>The seconds that the aim takes to follow the hand.</summary>
    public float SmoothingTime { get; init; } = 0.04f;

    /// <summary>The degrees of a change of aim that count as tremor.</summary>
    public float AngleDeadZone { get; init; } = 0.1f;

    /// <summary>How near a surface the middle between two samples must be for them to be joined, in metres.</summary>
    public float ProbeRadius { get; init; } = 0.005f;

    /// <summary>It must multiply the colours of the vertices.</summary>
    public Material? StrokeMaterial { get; init; }

    /// <summary>The parent of the strokes and the space of their samples; the world if there is none.</summary>
    public Transform? StrokeRoot { get; init; }

    /// <summary>Shown where the aim meets a surface, with its y along the normal.</summary>
    public Renderer? IconHit { get; init; }

    /// <summary>Whether <see cref="IconHit"/> may be shown.</summary>
    public bool IconHitActive { get; set; }

    /// <summary>Strokes carry no colour of their own, so this is that of all of them, on this device.</summary>
    public Color Color
    {
        get;
        set
        {
            field = value;
            SetIconHitColor(value);
            _strokes.Repaint();
            _ribbon?.Paint();
        }
    } = new(1, 0.85f, 0);

    /// <summary>The finished strokes that are shown, oldest first.</summary>
    public IEnumerable<SketchStrokeData> Strokes => _strokes.All;

    public bool CanUndo => _strokes.CanUndo;

    public bool CanRedo => _strokes.CanRedo;

    public bool IsSpraying { get; private set; }

    public Transform Aim => _aim ?? Nozzle ?? Transform;

    public float PlayerScale => MathF.Abs(Aim.WorldScale.X) is > SmallestScale and var scale ? scale : 1;

    public float MaxDistance => Reach * PlayerScale;

    internal QueryFilter Surfaces => new(SurfaceMask) { IgnoreTriggers = true };

    private Material Paint => StrokeMaterial
        ?? (_runtimeMaterial ??= new Material(Shader.Unlit) { Name = "Sketch Stroke (Runtime)" });

    public void SetAim(Transform? aim) => (_aim, _smoothedForward) = (aim, null);

    public void SetSpraying(bool isSpraying)
    {
        if (isSpraying && _sprayAllowed && !IsSpraying)
        {
            (IsSpraying, _lastRay) = (true, null);
        }
        else if (!isSpraying && IsSpraying)
        {
            IsSpraying = false;
            EndStroke();
        }
    }

    public void SetSprayAllowed(bool isAllowed)
    {
        _sprayAllowed = isAllowed;
        SetSpraying(IsSpraying && isAllowed);
    }

    /// <summary>For use outside a session: takes back the newest stroke that was drawn with this tool.</summary>
    public bool UndoStroke()
    {
        EndStroke();
        return _strokes.Undo();
    }

    public bool RedoStroke() => _strokes.Redo();

    /// <summary>Shows a stroke, unless it has been received before.</summary>
    public void ApplyRemoteStroke(SketchStrokeData stroke) => _strokes.AddRemote(stroke);

    public void ApplyRemoteRemove(ulong author, int id) => _strokes.Remove(author, id);

    protected override void OnAwake() => SetIconHitColor(Color);

    protected override void OnStart()
    {
        _interactable = SceneObject.FindInParents<Interactable>();
        _interactable?.Activated += OnActivated;
        _interactable?.Deactivated += OnDeactivated;
    }

    protected override void OnLateUpdate()
    {
        // A can that lies in its dock casts no rays.
        var ray = new Ray(Aim.Position, SmoothedForward());
        var hit = IsSpraying || IconHitActive ? Cast(ray) : null;
        PlaceMarker(hit);
        if (!IsSpraying)
        {
            return;
        }

        if (hit is { } found)
        {
            SweepTo(_lastRay ?? ray, ray, found, MostHalvings);
            _lastSampleTime = Clock.Time;
        }
        else if (Clock.Time - _lastSampleTime > MaxSampleGap)
        {
            EndStroke();
        }
        else
        {
            _ribbon?.Trim(_samples.Count);
        }

        _lastRay = ray;
        _ribbon?.Upload();
    }

    protected override void OnDisable() => SetSpraying(false);

    protected override void OnDestroy()
    {
        _interactable?.Activated -= OnActivated;
        _interactable?.Deactivated -= OnDeactivated;
        _strokes.Destroy();
        _runtimeMaterial?.Destroy();
    }

    private static Vector3 Turned(Vector3 from, Vector3 to, float share) =>
        (Quaternion.Slerp(Quaternion.Identity, Quaternion.FromTo(from, to), share) * from).Normalized;

    private void OnActivated(InteractionEvent args) => SetSpraying(true);

    private void OnDeactivated(InteractionEvent args) => SetSpraying(false);

    private void SetIconHitColor(Color color) => IconHit?.Overrides.SetColor(EmissionColorId, color);

    private Vector3 SmoothedForward()
    {
        var forward = Aim.Forward;
        var smoothed = _smoothedForward ?? forward;
        if (Vector3.Angle(smoothed, forward) >= AngleDeadZone)
        {
            var share = SmoothingTime > 0 ? 1 - MathF.Exp(-Clock.DeltaTime / SmoothingTime) : 1;
            smoothed = Turned(smoothed, forward, share);
        }

        _smoothedForward = smoothed;
        return smoothed;
    }

    private RaycastHit? Cast(Ray ray) => PhysicsQuery.Raycast(ray, out var hit, MaxDistance, Surfaces) ? hit : null;

    private void PlaceMarker(RaycastHit? hit)
    {
        IconHit?.SceneObject.IsActive = IconHitActive && hit.HasValue;
        if (IconHit is not null && hit is { Point: var point, Normal: var normal })
        {
            var up = MathF.Abs(normal.Y) > SteepestMarkerCosine ? Vector3.Forward : Vector3.Up;
            IconHit.Transform.Pose = new Pose(
                point + MarkerLift * (Aim.Position - point).Normalized,
                Quaternion.LookRotation(normal, up) * Quaternion.Euler(90, 0, 0));
        }
    }

    // The straight line between two frames' hits leaves the surface at every corner, and the faster the hand or the
    // slower the frames, the wider the break would be. The aims in between tell a corner from a real gap.
    private void SweepTo(Ray from, Ray to, RaycastHit hit, int halvings)
    {
        if (halvings > 0 && _samples.Count > 0 && !IsJoinedTo(hit.Point))
        {
            var middle = new Ray((from.Origin + to.Origin) / 2, Turned(from.Direction, to.Direction, 0.5f));
            if (Cast(middle) is { } between)
            {
                SweepTo(from, middle, between, halvings - 1);
                SweepTo(middle, to, hit, halvings - 1);
                return;
            }
        }

        SprayAt(hit.Point, hit.Normal);
    }

    private bool IsJoinedTo(Vector3 point) =>
        PhysicsQuery.CheckBox((point + _committedTip) / 2, new Vector3(ProbeRadius), Quaternion.Identity, Surfaces);

    private void SprayAt(Vector3 point, Vector3 normal)
    {
        if (_samples.Count > 0 && !IsJoinedTo(point))
        {
            EndStroke();
        }

        if (_ribbon is null)
        {
            _strokeWorldWidth = StrokeWidth * float.Lerp(1, PlayerScale, float.Clamp01(ThicknessScaleInfluence));
            _ribbon = new StrokeRibbon(this, Paint, _strokeWorldWidth, _liveBuffers);
        }

        // The row after the last sample is a tip, which follows the aim until it is far enough to be a sample itself.
        _ribbon.Trim(_samples.Count);
        _ribbon.Append(point, normal);
        if (_samples.Count > 0 && Vector3.Distance(_committedTip, point) < SampleDistance)
        {
            return;
        }

        _committedTip = point;
        _samples.Add(new StrokeSample(
            StrokeRoot?.InverseTransformPoint(point) ?? point,
            StrokeRoot?.InverseTransformDirection(normal) ?? normal));
        if (_samples.Count >= MaxSamplesPerStroke)
        {
            EndStroke();
        }
    }

    private void EndStroke()
    {
        if (_ribbon is not { } ribbon)
        {
            return;
        }

        StrokeSample[] samples = [.. _samples];
        _samples.Clear();
        _ribbon = null;

        // The server would refuse it, and nobody else would see it.
        if (samples.Length < SketchStrokeData.MinSamples)
        {
            ribbon.Destroy();
            return;
        }

        var stroke = new SketchStrokeData(
            LocalAuthor,
            _nextStrokeId++,
            _strokeWorldWidth,
            Array.ConvertAll(samples, sample => sample.Position),
            Array.ConvertAll(samples, sample => sample.Normal));
        ribbon.Seal();
        _strokes.AddLocal(stroke, ribbon);
        StrokeFinished?.Invoke(stroke);
    }

    private readonly record struct StrokeSample(Vector3 Position, Vector3 Normal);
}
