using Engine;

namespace Runtime.Game;

/// <summary>Creates what lives as long as the process, ahead of every other component of the start scene.</summary>
public sealed class GameStateManager : Component
{
    private const int BeforeAllOthers = -6969;

    public override int ExecutionOrder => BeforeAllOthers;

    public required Transform SpatialUIParent { get; init; }

    /// <summary>The spatial documents, in the order in which they are made. A dedicated server has none.</summary>
    public IReadOnlyList<Template> DocumentTemplates { get; init; } = [];

    protected override void OnStart() => Mobile();

    private void Mobile()
    {
        foreach (var template in DocumentTemplates)
        {
            template.Instantiate(SpatialUIParent);
        }
    }
}
