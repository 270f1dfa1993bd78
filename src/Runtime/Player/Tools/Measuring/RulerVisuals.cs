using Engine;
using Engine.Graphics;

namespace Runtime.Player;

/// <summary>Draws a ruler's line and reading and, while a point is moved, the guides that it can snap to.</summary>
public sealed class RulerVisuals : Component
{
    private MeasureLine[] _lines = [];
    private RulerMeasurement _ruler = null!;
    private RulerMeasurePoint? _activePoint;

    public required MeasureLine Line { get; init; }

    public required DistanceLabel Label { get; init; }

    /// <summary>Square to the wall of the resting point. Like the other guides, it starts at that point.</summary>
    public required MeasureLine PerpendicularGuide { get; init; }

    public required MeasureLine LevelGuide { get; init; }

    public required MeasureLine PlumbGuide { get; init; }

    public required MeasureLine DiagonalGuide { get; init; }

    // After the points have followed their hands, so that the line never trails them.
    public override int ExecutionOrder => 1;

    /// <summary>Shows the guides for this point, unless they are shown for one already.</summary>
    public void SetActivePoint(RulerMeasurePoint point) => _activePoint ??= point;

    public void RemoveActivePoint() => _activePoint = null;

    protected override void OnAwake()
    {
        _ruler = SceneObject.Get<RulerMeasurement>();
        _lines = [Line, PerpendicularGuide, LevelGuide, PlumbGuide, DiagonalGuide];
    }

    protected override void OnEnable() => RenderPipeline.BeforeCameraRender += FitTo;

    protected override void OnDisable() => RenderPipeline.BeforeCameraRender -= FitTo;

    protected override void OnLateUpdate()
    {
        foreach (var line in _lines)
        {
            line.Hide();
        }

        var (a, b) = (_ruler.PointA.Position, _ruler.PointB.Position);
        Line.Show(a, b);
        Label.Show(Vector3.Distance(a, b), (a + b) / 2, a, b);
        if (_activePoint is { } active)
        {
            ShowGuides(active, active.Endpoint == RulerMeasurement.Endpoint.A ? b : a);
        }
    }

    private void ShowGuides(RulerMeasurePoint active, Vector3 resting)
    {
        var moving = active.Transform.Position;
        LevelGuide.Show(resting, moving with { Y = resting.Y });
        PlumbGuide.Show(resting, resting with { Y = moving.Y });
        DiagonalGuide.Show(resting, active.DiagonalMarker);
        if (active.PerpendicularMarker is { } marker)
        {
            PerpendicularGuide.Show(resting, marker);
        }
    }

    private void FitTo(Camera camera)
    {
        Label.FitTo(camera);
        foreach (var line in _lines)
        {
            line.FitTo(camera, Label.InitialScale);
        }
    }
}
