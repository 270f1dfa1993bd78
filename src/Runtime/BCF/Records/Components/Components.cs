using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Which parts of the model a view selects, shows and colours.</summary>
public sealed class Components
{
    [XmlArrayItem("Component")]
    public List<Component> Selection { get; } = [];

    public bool SelectionSpecified => Selection.Count > 0;

    public ComponentVisibility? Visibility { get; set; }

    [XmlArrayItem("Color")]
    public List<ComponentColoringColor> Coloring { get; } = [];

    public bool ColoringSpecified => Coloring.Count > 0;
}
