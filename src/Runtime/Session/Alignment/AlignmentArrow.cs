using Engine;
using Engine.Graphics;

namespace Runtime.Alignment;

/// <summary>One of the two markers that the user puts on agreed points of the room.</summary>
public sealed class AlignmentArrow : Component
{
    /// <summary>The label, which is kept upright with its forward towards the viewer.</summary>
    public required Transform Number { get; init; }

    public void AlignOrigin() => AlignmentLocomotion.Instance?.AlignWithOrder();

    public void AlignTarget() => AlignmentLocomotion.Instance?.AlignWithOrder();

    protected override void OnLateUpdate()
    {
        if (Camera.Main is { } camera)
        {
            Number.LookAt(camera.Transform.Position with { Y = Number.Position.Y });
        }
    }
}
