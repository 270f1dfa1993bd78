namespace Engine.UI;

/// <summary>The objects that markup may name in an attribute: data sources, and textures made in code.</summary>
public static class MarkupResources
{
    private static readonly Dictionary<string, object> Resources = [];

    static MarkupResources() => FrameLoop.Resetting += Resources.Clear;

    /// <summary>Offers an object under the name of its class, as in data-source="SoundPage".</summary>
    public static void Add(object resource) => Add(resource.GetType().Name, resource);

    public static void Add(string name, object resource) => Resources[name] = resource;

    public static object? Find(string name) => Resources.GetValueOrDefault(name);
}
