using Engine;
using Engine.Xr;

namespace Runtime.Player;

/// <summary>Keeps the reach of its object's casters in proportion to the rig.</summary>
public sealed class CurveInteractionCasterScaleAdjuster : Component
{
    private CurveCaster? _curveCaster;
    private SphereCaster? _sphereCaster;
    private float _startingCastDistance;
    private float _startingSphereCasterRadius;

    protected override void OnAwake()
    {
        _curveCaster = SceneObject.Find<CurveCaster>();
        _sphereCaster = SceneObject.Find<SphereCaster>();
        _startingCastDistance = _curveCaster?.CastDistance ?? 0;
        _startingSphereCasterRadius = _sphereCaster?.CastRadius ?? 0;
    }

    protected override void OnLateUpdate()
    {
        var scale = Transform.WorldScale.X;
        _curveCaster?.CastDistance = scale * _startingCastDistance;

        // The sphere grows with the rig by itself; a giant's hand must still pick one chair out of a model house.
        _sphereCaster?.CastRadius = _startingSphereCasterRadius / MathF.Sqrt(scale);
    }
}
