using Engine;
using Engine.Graphics;
using Engine.Xr;

namespace Runtime.Player;

/// <summary>Keeps the width and the lengths of a ray's line in proportion to the rig.</summary>
public sealed class LineRendererScaleAdjuster : Component
{
    private const float MaxLength = 20;
    private const float RestingLength = 0.25f;

    private LineRenderer? _lineRenderer;
    private RayVisual? _visual;

    /// <summary>The width at life size, unless a ray visual on the object gives one.</summary>
    public float StartingMultiplier { get; init; } = 1;

    protected override void OnAwake()
    {
        _lineRenderer = SceneObject.Find<LineRenderer>();
        _visual = SceneObject.Find<RayVisual>();
        Enabled &= _lineRenderer is not null;
    }

    protected override void OnLateUpdate()
    {
        var scale = Transform.WorldScale.X;
        _lineRenderer?.WidthMultiplier = scale * (_visual?.LineWidth ?? StartingMultiplier);
        _visual?.MaxLength = scale * MaxLength;
        _visual?.RestingLength = scale * RestingLength;
    }
}
