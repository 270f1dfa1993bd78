/*
 * Converts records to and from XML with XmlSerializer: the archive classes pass in entry streams
 * and store the returned bytes.
 */
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Runtime.BCF;

/// <summary>Reads and writes the records as XML. Document types, and with them entities, are refused.</summary>
internal static class BcfXml
{
    public static readonly XmlReaderSettings Reading = new() { DtdProcessing = DtdProcessing.Prohibit };
    private static readonly XmlWriterSettings Writing = new() { Encoding = new UTF8Encoding(false), Indent = true };
    /// <summary>
    /// The one empty name keeps the serializer from declaring xsi and xsd on the root.
    /// </summary>
    private static readonly XmlSerializerNamespaces NoNamespace = new([XmlQualifiedName.Empty]);

    public static T Read<T>(Stream stream)
    {
        using var reader = XmlReader.Create(stream, Reading);
        // Malformed XML surfaces here as InvalidOperationException, with the XmlException inside.
        return (T)new XmlSerializer(typeof(T)).Deserialize(reader)!;
    }

    public static byte[] Write<T>(T record)
    {
        using var bytes = new MemoryStream();
        // Disposed before ToArray, because the writer buffers and the document's end could be
        // missing.
        using (var writer = XmlWriter.Create(bytes, Writing))
        {
            new XmlSerializer(typeof(T)).Serialize(writer, record, NoNamespace);
        }

        return bytes.ToArray();
    }
}
