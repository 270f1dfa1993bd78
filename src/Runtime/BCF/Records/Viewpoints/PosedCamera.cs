using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Where a camera stands and looks, which both kinds begin with.</summary>
public abstract class PosedCamera
{
    public Point CameraViewPoint { get; set; } = new();

    public Direction CameraDirection { get; set; } = new();

    public Direction CameraUpVector { get; set; } = new();

    /// <summary>Whether every number can be taken into the engine; a view made from one that cannot is NaN.</summary>
    internal bool IsFinite =>
        CameraViewPoint is { IsFinite: true }
        && CameraDirection is { IsFinite: true }
        && CameraUpVector is { IsFinite: true }
        && HasFiniteShape;

    [XmlIgnore]
    public Vector3 Position { get => CameraViewPoint; set => CameraViewPoint = value; }

    [XmlIgnore]
    public Vector3 Forward { get => CameraDirection; set => CameraDirection = value; }

    [XmlIgnore]
    public Vector3 Up { get => CameraUpVector; set => CameraUpVector = value; }

    /// <summary>Whether the numbers of the camera's kind, its aspect and its angle or width, are finite.</summary>
    private protected abstract bool HasFiniteShape { get; }
}
