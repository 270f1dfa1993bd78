using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The documents that an archive carries.</summary>
public sealed class DocumentInfo
{
    [XmlArrayItem("Document")]
    public List<Document> Documents { get; } = [];

    public bool DocumentsSpecified => Documents.Count > 0;
}
