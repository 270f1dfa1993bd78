using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>A document of the archive, or one elsewhere, that a topic points to.</summary>
public sealed class DocumentReference
{
    [XmlAttribute]
    public string? Guid { get; set; }

    public string? DocumentGuid { get; set; }

    public string? Url { get; set; }

    public string? Description { get; set; }
}
