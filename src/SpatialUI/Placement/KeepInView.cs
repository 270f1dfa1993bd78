using Engine;
using Engine.Graphics;

namespace Runtime.SpatialUI;

/// <summary>
/// Keeps a document that is carried along with the head, as the library is at the hand, inside the view. It is fitted
/// anew in every frame, after whatever carries it has placed it square to the line of sight.
/// </summary>
public sealed class KeepInView : Component
{
    private Camera? _camera;
    private FittedScale _scale;

    // After the hand menu and the other carriers have placed the document in this frame.
    public override int ExecutionOrder => 1;

    protected override void OnAwake() => _camera = Camera.Main;

    protected override void OnLateUpdate()
    {
        if (_camera is not { IsDestroyed: false })
        {
            return;
        }

        var eye = _camera.Transform.Pose;
        var seen = eye.InverseTransformPoint(Transform.Position);
        var own = _scale.OwnOf(Transform);
        if (seen.Z <= _camera.NearClip)
        {
            return;
        }

        var area = ViewFit.ShownArea(SceneObject);
        var size = own.AsVector2() * (Transform.Parent?.WorldScale.X ?? 1);
        var rect = new Rect((seen.AsVector2() + area.Position * size) / seen.Z, area.Size * size / seen.Z);
        var (share, slide) = ViewFit.Of(rect, ViewFit.Spread(_camera));
        _scale.Show(Transform, share);
        Transform.Position = eye.TransformPoint(new Vector3(seen.AsVector2() * share + slide * seen.Z, seen.Z));
    }
}
