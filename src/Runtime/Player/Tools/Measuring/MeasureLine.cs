using Engine;
using Engine.Graphics;

namespace Runtime.Player;

/// <summary>A straight line in the world that is equally wide on the screen wherever it is seen from.</summary>
public sealed class MeasureLine : Component
{
    private const float WidthAtReferenceDistance = 0.035f;

    public required LineRenderer Line { get; init; }

    /// <summary>In metres; from close by the line is this wide, and so grows on the screen.</summary>
    public float MinLineWidth { get; init; } = 0.0035f;

    /// <summary>How many metres short of its two ends the line stops, to leave room for arrowheads.</summary>
    public float Inset { get; init; }

    public Vector3 Start { get; private set; }

    public Vector3 End { get; private set; }

    public bool IsShown => Line.Enabled;

    public void Show(Vector3 start, Vector3 end)
    {
        (Start, End, Line.Enabled) = (start, end, true);
        Line.SetPositions(start, end);
    }

    public void Hide() => Line.Enabled = false;

    /// <summary>Cuts the line off at the near plane, and widens each end in proportion to its depth.</summary>
    public void FitTo(Camera camera, float scale)
    {
        var (eye, forward, near) = (camera.Transform.Position, camera.Transform.Forward, camera.NearClip);
        var (startDepth, endDepth) = (Vector3.Dot(Start - eye, forward), Vector3.Dot(End - eye, forward));
        if (startDepth < near && endDepth < near)
        {
            return;
        }

        var crossing = Vector3.Lerp(Start, End, float.InverseLerp(startDepth, endDepth, near));
        var (start, end) = (startDepth < near ? crossing : Start, endDepth < near ? crossing : End);
        var along = (end - start).Normalized * Inset;
        Line.SetPositions(start + along, end - along);
        (Line.StartWidth, Line.EndWidth) = (WidthAt(startDepth), WidthAt(endDepth));

        float WidthAt(float depth) => MathF.Max(
            WidthAtReferenceDistance * scale * MathF.Max(depth, near) / DistanceLabel.ReferenceDistance, MinLineWidth);
    }
}
