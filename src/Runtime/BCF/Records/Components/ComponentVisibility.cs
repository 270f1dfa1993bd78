using System.ComponentModel;
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Whether parts are visible, and those for which the opposite holds.</summary>
public sealed class ComponentVisibility
{
    [XmlAttribute]
    [DefaultValue(false)]
    public bool DefaultVisibility { get; set; }

    public ViewSetupHints? ViewSetupHints { get; set; }

    [XmlArrayItem("Component")]
    public List<Component> Exceptions { get; } = [];

    public bool ExceptionsSpecified => Exceptions.Count > 0;
}
