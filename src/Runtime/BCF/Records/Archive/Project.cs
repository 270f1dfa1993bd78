using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The project that an archive belongs to; it has nothing to do with the portal's.</summary>
public sealed class Project
{
    [XmlAttribute]
    public string? ProjectId { get; set; }

    public string? Name { get; set; }
}
