using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The model files that a topic is about.</summary>
public sealed class Header
{
    [XmlArrayItem("File")]
    public List<File> Files { get; } = [];

    public bool FilesSpecified => Files.Count > 0;
}
