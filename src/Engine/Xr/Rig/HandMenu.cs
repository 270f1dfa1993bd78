namespace Engine.Xr;

/// <summary>Reveals a menu beside a palm while the user turns that palm towards their face and looks at it.</summary>
public sealed class HandMenu : Component
{
    private const float PalmAngle = 50;
    private const float GazeAngle = 45;

    // Once revealed the menu tolerates more, so that it does not flicker at the limit.
    private const float KeepingMargin = 12;

    public event Action? Shown;

    public event Action? Hidden;

    public required Transform Head { get; init; }

    /// <summary>A hand, whose palm is on its underside.</summary>
    public required Transform Palm { get; init; }

    /// <summary>From the palm to the middle of the menu, as the user sees it, in metres of the real room.</summary>
    public Vector3 Offset { get; init; } = new(0.2f, 0.12f, 0.1f);

    /// <summary>The same while the palm is turned away, for a menu that was opened by other means.</summary>
    public Vector3 CarriedOffset { get; init; } = new(-0.115f, 0.235f, 0.1f);

    public SceneObject? MenuObject { get; set; }

    public bool IsShown { get; private set; }

    protected override void OnLateUpdate()
    {
        var toPalm = Palm.Position - Head.Position;
        var margin = IsShown ? KeepingMargin : 0;
        var isPresented = Palm.SceneObject.IsActiveInHierarchy
            && Vector3.Angle(Palm.Up, toPalm) < PalmAngle + margin
            && Vector3.Angle(Head.Forward, toPalm) < GazeAngle + margin;
        if (MenuObject is { IsDestroyed: false })
        {
            var position = Palm.Position + Head.TransformVector(isPresented ? Offset : CarriedOffset);

            // At the edge of a flat screen, a menu that faced the head would be drawn askew.
            var rotation = isPresented ? Quaternion.LookRotation(position - Head.Position, Head.Up) : Head.Rotation;
            MenuObject.Transform.Pose = new Pose(position, rotation);
        }

        SetShown(isPresented);
    }

    protected override void OnDisable() => SetShown(false);

    private void SetShown(bool isShown)
    {
        if (isShown != IsShown)
        {
            IsShown = isShown;
            Callbacks.InvokeEach(isShown ? Shown : Hidden);
        }
    }
}
