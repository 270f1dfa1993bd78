using System.Xml;
using System.Xml.Linq;
using System.Xml.Schema;

namespace Harness;

/// <summary>The published schemas of BCF 3.0. A test that uses them is skipped without the test data.</summary>
public static class BcfSchemas
{
    /// <summary>Throws unless the content is valid for an archive entry of that name.</summary>
    public static void Validate(string entry, byte[] content)
    {
        var schema = Path.GetExtension(entry) switch
        {
            ".bcf" => "markup",
            ".bcfv" => "visinfo",
            ".version" => "version",
            _ => Path.GetFileNameWithoutExtension(entry),
        };
        var schemas = new XmlSchemaSet { XmlResolver = XmlResolver.FileSystemResolver };
        schemas.Add(null, TestData.PathOf($"bcf/schemas/{schema}.xsd"));
        XDocument.Load(new MemoryStream(content)).Validate(schemas, null);
    }
}
