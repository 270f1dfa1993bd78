namespace Engine.UI;

/// <summary>An XML file that describes a tree of elements, read once and instantiated any number of times.</summary>
public sealed class MarkupTemplate
{
    private static readonly Dictionary<string, MarkupTemplate> Loaded = [];
    private static readonly HashSet<string> Loading = [];

    private readonly MarkupNode _root;

    static MarkupTemplate() => FrameLoop.Resetting += Loaded.Clear;

    private MarkupTemplate(string xml, string path)
    {
        Path = path;
        _root = MarkupReader.Read(xml, path);
    }

    public string Path { get; }

    /// <summary>The template in a content file, such as "UI/Pages/Settings/Sound.xml".</summary>
    public static MarkupTemplate Load(string path)
    {
        if (Loaded.TryGetValue(path, out var template))
        {
            return template;
        }

        if (!Loading.Add(path))
        {
            throw new InvalidOperationException($"\"{path}\" includes itself.");
        }

        try
        {
            return Loaded[path] = new MarkupTemplate(ContentFiles.ReadText(path), path);
        }
        finally
        {
            Loading.Remove(path);
        }
    }

    /// <param name="path">What error messages call the text.</param>
    public static MarkupTemplate Parse(string xml, string path) => new(xml, path);

    /// <summary>Builds a new tree inside a plain element, which has the attributes of the file's root tag.</summary>
    public Element Instantiate() => _root.Build();

    /// <summary>Builds a new tree as children of an existing element, which takes the root tag's attributes.</summary>
    internal void InstantiateInto(Element root) => _root.Fill(root);

    public override string ToString() => Path;
}
