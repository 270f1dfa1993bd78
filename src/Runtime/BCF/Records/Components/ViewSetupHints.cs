using System.ComponentModel;
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Whether the kinds of part that viewers usually hide are shown.</summary>
public sealed class ViewSetupHints
{
    [XmlAttribute]
    [DefaultValue(false)]
    public bool SpacesVisible { get; set; }

    [XmlAttribute]
    [DefaultValue(false)]
    public bool SpaceBoundariesVisible { get; set; }

    [XmlAttribute]
    [DefaultValue(false)]
    public bool OpeningsVisible { get; set; }
}
