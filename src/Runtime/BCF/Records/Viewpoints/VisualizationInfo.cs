using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The root of a viewpoint's file: a camera, and what is marked in its view.</summary>
public sealed class VisualizationInfo
{
    [XmlAttribute]
    public string? Guid { get; set; }

    public Components? Components { get; set; }

    public OrthogonalCamera? OrthogonalCamera { get; set; }

    public PerspectiveCamera? PerspectiveCamera { get; set; }

    [XmlArrayItem("Line")]
    public List<Line> Lines { get; } = [];

    public bool LinesSpecified => Lines.Count > 0;

    [XmlArrayItem("ClippingPlane")]
    public List<ClippingPlane> ClippingPlanes { get; } = [];

    public bool ClippingPlanesSpecified => ClippingPlanes.Count > 0;

    [XmlArrayItem("Bitmap")]
    public List<Bitmap> Bitmaps { get; } = [];

    public bool BitmapsSpecified => Bitmaps.Count > 0;

    public bool IsOrthographic => OrthogonalCamera is not null;

    [XmlIgnore]
    public IBcfCamera? BcfCamera => OrthogonalCamera ?? (IBcfCamera?)PerspectiveCamera;

    /// <summary>Drops each camera that holds a number the engine cannot take; true if there was one.</summary>
    internal bool ForgetUnusableCameras()
    {
        var (orthogonal, perspective) = (OrthogonalCamera, PerspectiveCamera);
        OrthogonalCamera = orthogonal is { IsFinite: false } ? null : orthogonal;
        PerspectiveCamera = perspective is { IsFinite: false } ? null : perspective;
        return OrthogonalCamera != orthogonal || PerspectiveCamera != perspective;
    }
}
