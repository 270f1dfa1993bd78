using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Names the two files, in the topic's folder, that hold one view of it.</summary>
public sealed class ViewPoint
{
    [XmlAttribute]
    public string? Guid { get; set; }

    public string? Viewpoint { get; set; }

    public string? Snapshot { get; set; }

    public int Index { get; set; }

    [XmlIgnore]
    public bool IndexSpecified { get; set; }
}
