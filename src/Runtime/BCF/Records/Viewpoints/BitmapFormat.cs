using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>The encoding of a <see cref="Bitmap"/>.</summary>
public enum BitmapFormat
{
    [XmlEnum("png")]
    Png,

    [XmlEnum("jpg")]
    Jpg,
}
