using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>A document that an archive carries.</summary>
public sealed class Document
{
    [XmlAttribute]
    public string? Guid { get; set; }

    public string? Filename { get; set; }

    public string? Description { get; set; }
}
