/*
 * Multiplies the clip planes that the camera had on waking by the object's world scale, in each
 * late update.
 */
using Engine;
using Engine.Graphics;

namespace Runtime.Player;

/// <summary>Keeps the clip planes of the head's camera in proportion to the rig.</summary>
public sealed class XRCameraScaleAdjuster : Component
{
    private Camera _camera = null!;
    /// <summary>
    /// Never overwritten after waking, so scaling does not compound: at scale 2, a near plane of
    /// 0.1 stays at 0.2 frame after frame.
    /// </summary>
    private float _startingNearClipPlane;
    private float _startingFarClipPlane;

    protected override void OnAwake()
    {
        _camera = SceneObject.Get<Camera>();
        (_startingNearClipPlane, _startingFarClipPlane) = (_camera.NearClip, _camera.FarClip);
    }

    protected override void OnLateUpdate()
    {
        var scale = Transform.WorldScale.X;
        (_camera.NearClip, _camera.FarClip) = (scale * _startingNearClipPlane, scale * _startingFarClipPlane);
    }
}
