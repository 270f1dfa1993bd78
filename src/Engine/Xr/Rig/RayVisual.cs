using Engine.Graphics;

namespace Engine.Xr;

/// <summary>
/// Draws an interactor's ray from this object with its line renderer: a short stub until the ray finds something to
/// act on, and a reticle where it ends.
/// </summary>
public sealed class RayVisual : Component
{
    // The far end is widened so that it does not thin out to less than a pixel.
    private const float WideningPerMetre = 0.55f;
    private const float LineEndOpacity = 0.55f;

    private static readonly PropertyId ColorId = "_BaseColor";

    private LineRenderer _line = null!;

    /// <summary>It must be an <see cref="IRayProvider"/>.</summary>
    public required Interactor Interactor { get; init; }

    /// <summary>Made for a distance of one metre, facing -z; it is scaled to keep its apparent size.</summary>
    public required Renderer Reticle { get; init; }

    public float LineWidth { get; init; } = 0.0022f;

    public float MaxLength { get; set; } = 20;

    public float RestingLength { get; set; } = 0.25f;

    public Color IdleColor { get; init; } = Color.White;

    public Color HoverColor { get; init; } = Color.White;

    public Color SelectColor { get; init; } = Color.White;

    protected override void OnAwake()
    {
        _line = SceneObject.Get<LineRenderer>();
        (_line.StartWidth, _line.WidthMultiplier) = (1, LineWidth);
    }

    protected override void OnLateUpdate()
    {
        var ray = (IRayProvider)Interactor;
        var hasHit = ray.TryGetHit(out var hit);
        var isHolding = Interactor is NearFarInteractor { HasSelection: true };

        // A tool shows its aim by itself.
        var isShown = ray.IsRayActive && Interactor is not InputInteractor { CarriesTool: true, HasHover: false };
        _line.Enabled = isShown;
        Reticle.Enabled = isShown && (hasHit || isHolding);
        if (!isShown)
        {
            return;
        }

        var end = isHolding ? Interactor.AttachTransform.Position : ray.RayEndPoint;
        var color = !Interactor.HasHover ? IdleColor : Interactor.HasSelection ? SelectColor : HoverColor;
        DrawLine(ray.RayPoints, end, color);

        var fromEye = end - (XrOrigin.Current?.Head ?? ray.RayOrigin).Position;
        Reticle.Transform.Pose = new Pose(end, Quaternion.LookRotation(isHolding || !hasHit ? fromEye : -hit.Normal));
        Reticle.Transform.LocalScale = new Vector3(fromEye.Length() / Transform.WorldScale.X);
        Reticle.Overrides.SetColor(ColorId, color);
    }

    protected override void OnDisable() => (_line.Enabled, Reticle.Enabled) = (false, false);

    private void DrawLine(ReadOnlySpan<Vector3> course, Vector3 end, Color color)
    {
        var start = Transform.Position;
        var isExtended = Interactor.HasHover || Interactor is RayInteractor;
        if (course.Length > 2)
        {
            _line.SetPositions(course);
            _line.SetPosition(0, start);
        }
        else
        {
            end = Vector3.MoveTowards(start, end, isExtended ? MaxLength : RestingLength);
            _line.SetPositions(start, end);
        }

        _line.EndWidth = 1 + Vector3.Distance(start, end) / Transform.WorldScale.X * WideningPerMetre;
        (_line.StartColor, _line.EndColor) = (color, color with { A = isExtended ? color.A * LineEndOpacity : 0 });
    }
}
