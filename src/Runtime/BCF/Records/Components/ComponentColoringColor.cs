using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Parts that are shown in one colour.</summary>
public sealed class ComponentColoringColor
{
    [XmlAttribute]
    public string? Color { get; set; }

    [XmlArrayItem("Component")]
    public List<Component> Components { get; } = [];

    public bool ComponentsSpecified => Components.Count > 0;
}
