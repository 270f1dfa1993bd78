namespace Scenario.Tests.Endurance;

/// <summary>What a <see cref="RestlessUser"/> can do.</summary>
internal enum Deed
{
    Place,
    Carry,
    OpenDoor,
    Undo,
    Delete,
    Spray,
    Measure,
    LoadScene,
}
