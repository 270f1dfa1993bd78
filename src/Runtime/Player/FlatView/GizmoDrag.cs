using Engine;
using Engine.Graphics;
using Runtime.Data;
using Runtime.Interfaces;
using Usage = Runtime.Player.CameraGizmo.Usage;

namespace Runtime.Player;

/// <summary>One drag of the gizmo: turns the way of a cursor that knows no screen edge into moves and turns.</summary>
internal sealed class GizmoDrag
{
    private readonly Camera _camera;
    private readonly Transform _gizmo;
    private readonly Destination _destination;
    private readonly RigidbodyRepresentation? _body;

    private Vector2 _mousePosition;
    private Vector2 _mouseDelta;

    // On the screen: along the dragged axis, or for a turn from the cursor to the centre.
    private Vector2 _direction;

    public GizmoDrag(Usage usage, Camera camera, Transform gizmo, IClickable target)
    {
        (Usage, _camera, _gizmo, _destination) = (usage, camera, gizmo, target.Destination);
        _body = target as RigidbodyRepresentation;
        _mousePosition = CursorManager.Position;
        _direction = IsTurn
            ? ToCentre
            : ToScreen(_gizmo.Position + Freedom * _gizmo.LocalScale) - ToScreen(_gizmo.Position);
    }

    public Usage Usage { get; }

    /// <summary>The cursor, wrapped into the viewport.</summary>
    public Vector2 CursorPosition
    {
        get
        {
            var point = _camera.ScreenToViewportPoint(_mousePosition);
            return _camera.ViewportToScreenPoint(new Vector2(float.Repeat(point.X, 1), float.Repeat(point.Y, 1)));
        }
    }

    /// <summary>The clockwise turn that lays a level double arrow along the axis, or along the circle.</summary>
    public float CursorDegrees => Usage == Usage.TranslateXZ
        ? 0
        : float.RadiansToDegrees(
            IsTurn ? MathF.Atan2(_direction.X, _direction.Y) : MathF.Atan2(_direction.Y, -_direction.X));

    private bool IsTurn => Usage is Usage.RotateX or Usage.RotateY or Usage.RotateZ;

    private Vector2 ToCentre => ToScreen(_gizmo.Position) - _mousePosition;

    /// <summary>1 for each axis along which the object may move.</summary>
    private Vector3 Freedom => Usage switch
    {
        Usage.TranslateX => Vector3.UnitX,
        Usage.TranslateY => Vector3.UnitY,
        Usage.TranslateZ => Vector3.UnitZ,
        _ => new Vector3(1, 0, 1),
    };

    /// <summary>Points away from the camera, so that from either side the object turns as the cursor does.</summary>
    private Vector3 TurningAxis => Usage switch
    {
        Usage.RotateX => _camera.Transform.Right.Z < 0 ? Vector3.Right : Vector3.Left,
        Usage.RotateY => _camera.Transform.Forward.Y < 0 ? Vector3.Down : Vector3.Up,
        _ => _camera.Transform.Right.X < 0 ? Vector3.Back : Vector3.Forward,
    };

    public void MoveCursor(Vector2 delta) =>
        (_mousePosition, _mouseDelta) = (_mousePosition + delta, _mouseDelta + delta);

    /// <summary>Hands the object what the cursor has done since the last physics step.</summary>
    public void Step()
    {
        if (IsTurn)
        {
            Turn();
        }
        else
        {
            Move();
        }

        _mouseDelta = default;
    }

    private void Move()
    {
        var depth = _camera.WorldToScreenPoint(_gizmo.Position).Z;
        var metresPerPixel = depth * Clock.FixedDeltaTime * GameSettings.Sensitivity;
        var wanted = _gizmo.Position
            + (_camera.Transform.TransformDirection(new Vector3(_mouseDelta, 0)) * Freedom * metresPerPixel);

        // Along one arrow the object, and the arrow with it, stops short of what is in its way. Pushed on, it would
        // turn against the obstacle and slide along it, off its line, and turn back and slide again once let go.
        _gizmo.Position = Usage != Usage.TranslateXZ && _body is { } body ? body.ClearWayTo(wanted) : wanted;
        _destination.Position = _gizmo.Position;
    }

    private void Turn()
    {
        (var from, _direction) = (_direction, ToCentre);
        var swept = float.RadiansToDegrees(MathF.Atan2(Vector2.Cross(from, _direction), Vector2.Dot(from, _direction)));
        _destination.Rotation = (Quaternion.AngleAxis(swept, TurningAxis) * _destination.Rotation).Normalized;
    }

    private Vector2 ToScreen(Vector3 point) => _camera.WorldToScreenPoint(point).AsVector2();
}
