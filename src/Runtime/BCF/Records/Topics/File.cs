/*
 * Describes one model file through attributes and child elements that XmlSerializer reads and
 * writes.
 */
using System.ComponentModel;
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>A model file that a topic is about.</summary>
public sealed class File
{
    [XmlAttribute]
    public string? IfcProject { get; set; }

    [XmlAttribute]
    public string? IfcSpatialStructureElement { get; set; }

    /// <summary>
    /// A missing attribute reads as true through the initializer, and true is not written, so the
    /// file only ever states false.
    /// </summary>
    [XmlAttribute]
    [DefaultValue(true)]
    public bool IsExternal { get; set; } = true;

    public string? Filename { get; set; }

    public DateTime Date { get; set; }

    /// <summary>
    /// The serializer sets this on reading a Date, and writes Date only while it is true.
    /// </summary>
    [XmlIgnore]
    public bool DateSpecified { get; set; }

    public string? Reference { get; set; }
}
