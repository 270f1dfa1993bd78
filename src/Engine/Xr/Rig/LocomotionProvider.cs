namespace Engine.Xr;

/// <summary>The base of components that move the rig in steps which others can observe.</summary>
public abstract class LocomotionProvider : Component
{
    public event Action? BeforeStep;

    public event Action? AfterStep;

    /// <summary>The origin on this object, above it or below it.</summary>
    public XrOrigin Origin => field ??= SceneObject.FindInParents<XrOrigin>()
        ?? SceneObject.FindInChildren<XrOrigin>()
        ?? throw new InvalidOperationException($"{this} is not part of a rig.");

    /// <summary>Applies the transformations in order, as one step.</summary>
    protected void Step(params ReadOnlySpan<IBodyTransformation> transformations)
    {
        Callbacks.InvokeEach(BeforeStep);
        foreach (var transformation in transformations)
        {
            transformation.Apply(Origin);
        }

        Callbacks.InvokeEach(AfterStep);
    }
}
