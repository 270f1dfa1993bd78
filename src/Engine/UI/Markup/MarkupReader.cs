/*
 * Parses XML into a tree of MarkupNode, which can then build elements repeatedly without the XML.
 * Read starts at the root tag, and ReadContent and ReadElement call each other down the tree.
 * Attributes with a meaning of their own are removed from their tag as they are read, because
 * ReadContent takes whatever is left for a setting. At puts a file and line on failures along the
 * way.
 */
using System.Reflection;
using System.Runtime.Loader;
using System.Xml;
using System.Xml.Linq;

namespace Engine.UI;

/// <summary>Turns XML into nodes, finding every fault that does not depend on a data source.</summary>
internal sealed class MarkupReader(string path)
{
    private const string RootTag = "Markup";
    private const string StyleTag = "Style";
    private const string IncludeTag = "Include";
    private const string AssembliesAttribute = "uses";
    private const string SourceAttribute = "src";

    /// <summary>
    /// Shared by all readers, so that each assembly is searched by reflection once. A lookup gives
    /// an empty sequence for an unknown name, which ReadElement relies on.
    /// </summary>
    private static readonly Dictionary<Assembly, ILookup<string, Type>> ElementTypes = [];

    /// <summary>
    /// The order decides name clashes: ReadElement takes the first match, so the engine's own
    /// elements win over those of assemblies in "uses".
    /// </summary>
    private readonly List<Assembly> _assemblies = [typeof(Element).Assembly];

    public static MarkupNode Read(string xml, string path)
    {
        try
        {
            return new MarkupReader(path).ReadRoot(XDocument.Parse(xml, LoadOptions.SetLineInfo).Root!);
        }
        catch (XmlException exception)
        {
            throw new SourceException(path, exception.LineNumber, exception.Message, exception);
        }
    }

    private static ILookup<string, Type> ElementTypesOf(Assembly assembly)
    {
        if (!ElementTypes.TryGetValue(assembly, out var types))
        {
            ElementTypes[assembly] = types = assembly.ExportedTypes
                .Where(type => type.IsAssignableTo(typeof(Element)) && type.GetConstructor([]) is not null)
                .ToLookup(type => type.Name);
        }

        return types;
    }

    // Handed to another assembly as a delegate, the load would happen in that assembly's context instead of ours.
    private static Assembly LoadAssembly(string name) =>
        AssemblyLoadContext.GetLoadContext(typeof(Element).Assembly)!.LoadFromAssemblyName(new AssemblyName(name));

    private static string TakeSource(XElement tag)
    {
        var source = tag.Attribute(SourceAttribute)
            ?? throw new FormatException($"<{tag.Name}> needs a \"{SourceAttribute}\".");
        source.Remove();
        return source.Value;
    }

    private MarkupNode ReadRoot(XElement root) => At(root, () =>
    {
        if (root.Name != RootTag)
        {
            throw new FormatException($"The outermost tag must be <{RootTag}>.");
        }

        var assemblies = root.Attribute(AssembliesAttribute);
        assemblies?.Remove();
        _assemblies.AddRange(
            assemblies?.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(LoadAssembly) ?? []);
        return ReadContent(root, typeof(Element), () => new Element());
    });

    private MarkupNode ReadElement(XElement tag)
    {
        if (tag.Name == IncludeTag)
        {
            // The file is loaded now, but instantiated for each build. Attributes and children of
            // the include tag are applied to the finished root of that file, after its own
            // settings, and so override them.
            return ReadContent(tag, typeof(Element), MarkupTemplate.Load(TakeSource(tag)).Instantiate);
        }

        var type = _assemblies.SelectMany(assembly => ElementTypesOf(assembly)[tag.Name.LocalName]).FirstOrDefault()
            ?? throw new FormatException(
                $"There is no element <{tag.Name}>. Is its assembly listed in \"{AssembliesAttribute}\"?");
        return ReadContent(tag, type, () => (Element)Activator.CreateInstance(type)!);
    }

    private MarkupNode ReadContent(XElement tag, Type type, Func<Element> create)
    {
        var node = new MarkupNode(create);
        // AddRange runs the query here, so bad attributes fail while reading. The sort is stable:
        // "class" and "style", which share the default order, come first and keep their written
        // sequence.
        node.Settings.AddRange(
            from attribute in tag.Attributes()
            let name = attribute.Name.LocalName
            let setting = At(attribute, () => MarkupSetting.Read(type, name, attribute.Value, LocationOf(attribute)))
            orderby setting.Order
            select (LocationOf(attribute), setting.Apply));

        // The parser has already dropped the white space between tags, so what is found here was
        // written as content.
        if (tag.Nodes().OfType<XText>().FirstOrDefault() is { } text)
        {
            throw LocationOf(text).Error("Text belongs in a \"text\" attribute.");
        }

        foreach (var child in tag.Elements())
        {
            if (child.Name == StyleTag)
            {
                var sheet = At(child, () => StyleSheet.Load(TakeSource(child)));
                // One loaded sheet serves all instances. As a setting it is attached before the
                // children are added.
                node.Settings.Add((LocationOf(child), element => element.AddStyleSheet(sheet)));
            }
            else
            {
                node.Children.Add(At(child, () => ReadElement(child)));
            }
        }

        return node;
    }

    private T At<T>(IXmlLineInfo place, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception exception) when (exception is not SourceException)
        {
            // A SourceException passes through unchanged, so with nested calls the innermost place
            // is the one reported.
            throw LocationOf(place).Error(exception.Message, exception);
        }
    }

    private SourceLocation LocationOf(IXmlLineInfo place) => new(path, place.LineNumber);
}
