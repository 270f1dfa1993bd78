using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>A link to another topic.</summary>
public sealed class TopicRelatedTopicsRelatedTopic
{
    [XmlAttribute]
    public string? Guid { get; set; }
}
