using System.Xml.Serialization;
using Engine.Graphics;
using Engine.UI;

namespace Runtime.BCF;

/// <summary>One remark on a topic.</summary>
public sealed class Comment
{
    [XmlAttribute]
    public string? Guid { get; set; }

    public DateTime Date { get; set; }

    public string? Author { get; set; }

    [XmlElement("Comment")]
    public string? CommentProperty { get; set; }

    public CommentViewpoint? Viewpoint { get; set; }

    public DateTime ModifiedDate { get; set; }

    [XmlIgnore]
    public bool ModifiedDateSpecified { get; set; }

    public string? ModifiedAuthor { get; set; }

    /// <summary>The snapshot of the viewpoint that the comment is about, once it is loaded.</summary>
    [XmlIgnore]
    public Texture2D? PreviewImage { get; set; }

    [XmlIgnore]
    public Signal ImageClicked { get; } = new();

    /// <summary>The author and the local time, written as the selected language writes them.</summary>
    public string Header => $"{Author} {Date.ToLocalTime().ToString("g", Localization.SelectedLocale.Culture)}";
}
