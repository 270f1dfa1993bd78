/*
 * Holds an issue as XmlSerializer stores it, with elements written in declaration order, so moving
 * a property changes the file. Optional numbers and dates have a settable Specified flag, and
 * lists a computed one, which decides whether the element is written. The other half of the class
 * lays editable strings over the dates kept here.
 */
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>One issue, with its members in the order of the schema.</summary>
public sealed partial class Topic
{
    [XmlAttribute]
    public string? Guid { get; set; }

    [XmlAttribute]
    public string? ServerAssignedId { get; set; }

    [XmlAttribute]
    public string? TopicType { get; set; }

    [XmlAttribute]
    public string? TopicStatus { get; set; }

    [XmlArrayItem("ReferenceLink")]
    public List<string> ReferenceLinks { get; } = [];

    public bool ReferenceLinksSpecified => ReferenceLinks.Count > 0;

    public string? Title { get; set; }

    public string? Priority { get; set; }

    public int Index { get; set; }

    /// <summary>
    /// Tells a stored 0 from no index at all. Code that sets Index must set this too, or the number
    /// stays out of the file.
    /// </summary>
    [XmlIgnore]
    public bool IndexSpecified { get; set; }

    [XmlArrayItem("Label")]
    public List<string> Labels { get; } = [];

    public bool LabelsSpecified => Labels.Count > 0;

    /// <summary>
    /// Has no Specified flag, so it is written even if never set, then as the default date in year
    /// 1.
    /// </summary>
    public DateTime CreationDate { get; set; }

    public string? CreationAuthor { get; set; }

    public DateTime ModifiedDate { get; set; }

    /// <summary>
    /// ModifiedDateString sets this along with the date; assigning ModifiedDate alone leaves it
    /// unchanged.
    /// </summary>
    [XmlIgnore]
    public bool ModifiedDateSpecified { get; set; }

    public string? ModifiedAuthor { get; set; }

    public DateTime DueDate { get; set; }

    [XmlIgnore]
    public bool DueDateSpecified { get; set; }

    public string? AssignedTo { get; set; }

    public string? Stage { get; set; }

    public string? Description { get; set; }

    public BimSnippet? BimSnippet { get; set; }

    [XmlArrayItem("DocumentReference")]
    public List<DocumentReference> DocumentReferences { get; } = [];

    public bool DocumentReferencesSpecified => DocumentReferences.Count > 0;

    [XmlArrayItem("RelatedTopic")]
    public List<TopicRelatedTopicsRelatedTopic> RelatedTopics { get; } = [];

    public bool RelatedTopicsSpecified => RelatedTopics.Count > 0;

    [XmlArrayItem("Comment")]
    public List<Comment> Comments { get; } = [];

    public bool CommentsSpecified => Comments.Count > 0;

    [XmlArrayItem("ViewPoint")]
    public List<ViewPoint> Viewpoints { get; } = [];

    public bool ViewpointsSpecified => Viewpoints.Count > 0;
}
