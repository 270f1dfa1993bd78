/*
 * Identifies one model part by an attribute and two child elements, which are left out while null.
 */
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>A part of the model.</summary>
public sealed class Component
{
    [XmlAttribute]
    public string? IfcGuid { get; set; }

    public string? OriginatingSystem { get; set; }

    public string? AuthoringToolId { get; set; }
}
