using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The version of the standard that an archive follows.</summary>
public sealed class Version
{
    [XmlAttribute]
    public string? VersionId { get; set; }
}
