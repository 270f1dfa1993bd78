using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The viewpoint that a comment is about.</summary>
public sealed class CommentViewpoint
{
    [XmlAttribute]
    public string? Guid { get; set; }
}
