/*
 * Adds a view scale and an aspect ratio to the pose that PosedCamera keeps.
 */
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>A camera without perspective.</summary>
public sealed class OrthogonalCamera : PosedCamera, IBcfCamera
{
    public double ViewToWorldScale { get; set; }

    public double AspectRatio { get; set; }

    /// <summary>
    /// Not stored itself: it narrows AspectRatio, which the file holds, to single precision.
    /// </summary>
    [XmlIgnore]
    public float Aspect { get => (float)AspectRatio; set => AspectRatio = value; }

    /// <summary>
    /// Feeds the base's IsFinite; a value such as 1e39 overflows to infinity as a float and makes
    /// this false.
    /// </summary>
    private protected override bool HasFiniteShape => BcfVector.Holds(ViewToWorldScale) && BcfVector.Holds(AspectRatio);
}
