using Engine;
using Engine.Graphics;

namespace Runtime.Player;

/// <summary>What a probe shows along one axis: a line with arrowheads, an icon on each surface, and the span.</summary>
public sealed class ProbeAxis : Component
{
    private const float IconGap = 0.001f;

    private static readonly Quaternion IconTurn = Quaternion.AngleAxis(90, Vector3.Right);

    public required MeasureLine Line { get; init; }

    public required DistanceLabel Label { get; init; }

    /// <summary>Each has its tip at its origin, and points along z.</summary>
    public required (Transform A, Transform B) Arrows { get; init; }

    /// <summary>Each lies in its x-z plane.</summary>
    public required (Transform A, Transform B) Icons { get; init; }

    public bool IsShown => SceneObject.IsActive;

    internal void Show(Vector3 origin, ProbeHit a, ProbeHit b)
    {
        SceneObject.IsActive = true;
        Line.Show(a.Point, b.Point);
        Mark(origin, a, Arrows.A, Icons.A);
        Mark(origin, b, Arrows.B, Icons.B);
        Label.Show(a.Distance + b.Distance, (origin + (a.Distance < b.Distance ? b : a).Point) / 2, a.Point, b.Point);
    }

    internal void Hide() => SceneObject.IsActive = false;

    protected override void OnEnable() => RenderPipeline.BeforeCameraRender += FitTo;

    protected override void OnDisable() => RenderPipeline.BeforeCameraRender -= FitTo;

    private static void Mark(Vector3 origin, ProbeHit hit, Transform arrow, Transform icon)
    {
        var outward = (hit.Point - origin).Normalized;
        arrow.Pose = new Pose(hit.Point, Quaternion.LookRotation(outward));
        icon.Pose = new Pose(
            hit.Point - outward * IconGap, Quaternion.LookRotation(hit.Normal, Vector3.Down) * IconTurn);
    }

    private void FitTo(Camera camera)
    {
        Line.FitTo(camera, Label.InitialScale);
        Label.FitTo(camera);
    }
}
