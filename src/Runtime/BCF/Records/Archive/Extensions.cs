/*
 * Gives XmlSerializer one list for each kind of value, stored as a wrapper element with one named
 * child per string. The lists have no setter, so reading a file adds to the instances made here.
 * The serializer asks the matching Specified property before it writes a list, so an empty one
 * leaves no wrapper element behind.
 */
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The values that the archive's topics choose from.</summary>
public sealed class Extensions
{
    [XmlArrayItem("TopicType")]
    public List<string> TopicTypes { get; } = [];

    public bool TopicTypesSpecified => TopicTypes.Count > 0;

    [XmlArrayItem("TopicStatus")]
    public List<string> TopicStatuses { get; } = [];

    public bool TopicStatusesSpecified => TopicStatuses.Count > 0;

    [XmlArrayItem("Priority")]
    public List<string> Priorities { get; } = [];

    public bool PrioritiesSpecified => Priorities.Count > 0;

    [XmlArrayItem("TopicLabel")]
    public List<string> TopicLabels { get; } = [];

    public bool TopicLabelsSpecified => TopicLabels.Count > 0;

    [XmlArrayItem("User")]
    public List<string> Users { get; } = [];

    public bool UsersSpecified => Users.Count > 0;

    [XmlArrayItem("SnippetType")]
    public List<string> SnippetTypes { get; } = [];

    public bool SnippetTypesSpecified => SnippetTypes.Count > 0;

    [XmlArrayItem("Stage")]
    public List<string> Stages { get; } = [];

    public bool StagesSpecified => Stages.Count > 0;
}
