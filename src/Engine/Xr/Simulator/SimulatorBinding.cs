using Engine.Windowing;

namespace Engine.Xr;

/// <summary>A row of the simulator's table of controls, fit to be shown to the user.</summary>
/// <param name="Name">Identifies the row, for instance to a translation.</param>
public sealed record SimulatorBinding(string Name, SimulatorCommand Command, InputBinding[] Inputs, string Description)
{
    public HandButtons Buttons { get; init; }

    /// <summary>The hand whose buttons are pressed; none stands for the one that follows the cursor.</summary>
    public Handedness Hand { get; init; }

    /// <summary>The row stays in force while the simulator is suspended.</summary>
    public bool ServesMenus { get; init; }

    public string Keys => string.Join<InputBinding>(" or ", Inputs);
}
