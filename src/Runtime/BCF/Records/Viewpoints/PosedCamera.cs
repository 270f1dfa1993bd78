using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Where a camera stands and looks, which both kinds begin with.</summary>
public abstract class PosedCamera
{
    public Point CameraViewPoint { get; set; } = new();

    public Direction CameraDirection { get; set; } = new();

    public Direction CameraUpVector { get; set; } = new();

    [XmlIgnore]
    public Vector3 Position { get => CameraViewPoint; set => CameraViewPoint = value; }

    [XmlIgnore]
    public Vector3 Forward { get => CameraDirection; set => CameraDirection = value; }

    [XmlIgnore]
    public Vector3 Up { get => CameraUpVector; set => CameraUpVector = value; }
}
