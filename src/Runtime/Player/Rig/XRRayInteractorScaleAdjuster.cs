/*
 * Multiplies the ray's waking values by the object's world scale in each late update, always from
 * the stored values, so that nothing compounds.
 */
using Engine;
using Engine.Xr;

/// <summary>Keeps the arc of a ray interactor in proportion to the rig.</summary>
public sealed class XRRayInteractorScaleAdjuster : Component
{
    private RayInteractor _ray = null!;
    private float _startingVelocity;
    private float _startingAcceleration;
    private float _startingAdditionalGroundHeight;

    protected override void OnAwake()
    {
        _ray = SceneObject.Get<RayInteractor>();
        _startingVelocity = _ray.Velocity;
        _startingAcceleration = _ray.Acceleration;
        _startingAdditionalGroundHeight = _ray.AdditionalGroundHeight;
    }

    protected override void OnLateUpdate()
    {
        var scale = Transform.WorldScale.X;
        _ray.Velocity = scale * _startingVelocity;
        // Scaled along with the velocity to keep the arc's shape: its reach goes with velocity
        // squared over acceleration, so scale 2 gives 4 / 2 = 2 times the reach.
        _ray.Acceleration = scale * _startingAcceleration;
        _ray.AdditionalGroundHeight = scale * _startingAdditionalGroundHeight;
    }
}
