using Engine;
using Engine.Graphics;
using Utils;

namespace Runtime.Player;

/// <summary>Shows its object only while the main camera is within a cone around the object's up direction.</summary>
public sealed class HideBasedOnCameraAngle : Component
{
    private Camera? _camera;

    /// <summary>In degrees.</summary>
    public float MaximumAngle { get; init; } = 20;

    // The hub goes on calling while the object is inactive, which the component's own callback would not.
    protected override void OnAwake()
    {
        _camera = Camera.Main;
        App.LateUpdate += Refresh;
    }

    protected override void OnDestroy() => App.LateUpdate -= Refresh;

    private void Refresh()
    {
        if (_camera is not { IsDestroyed: false })
        {
            App.LateUpdate -= Refresh;
            return;
        }

        var toCamera = _camera.Transform.Position - Transform.Position;
        SceneObject.IsActive = Vector3.Angle(toCamera, Transform.Up) < MaximumAngle;
    }
}
