using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>A camera with a vertical field of view in degrees.</summary>
public sealed class PerspectiveCamera : PosedCamera, IBcfCamera
{
    public double FieldOfView { get; set; }

    public double AspectRatio { get; set; }

    [XmlIgnore]
    public float Aspect { get => (float)AspectRatio; set => AspectRatio = value; }

    private protected override bool HasFiniteShape => BcfVector.Holds(FieldOfView) && BcfVector.Holds(AspectRatio);
}
