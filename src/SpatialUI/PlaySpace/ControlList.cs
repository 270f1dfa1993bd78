using Engine.UI;
using Runtime.Player;

namespace Runtime.SpatialUI;

/// <summary>Rows of the desktop's table of controls, with the keys that the table gives them.</summary>
public sealed class ControlList : Element
{
    public ControlList() => AddClass("control-list");

    /// <summary>The names of the rows of <see cref="RigControls.Desktop"/> to show, in order.</summary>
    public IReadOnlyList<string> Names
    {
        get;
        set
        {
            field = value;
            Clear();
            foreach (var name in value)
            {
                var inputs = RigControls.Desktop.Single(binding => binding.Name == name).Inputs;
                Add(new ControlRow { Action = name, Keys = [.. inputs.SelectMany(input => input.Labels)] });
            }
        }
    } = [];
}
