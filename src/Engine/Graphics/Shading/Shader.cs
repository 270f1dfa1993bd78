using System.Collections.Concurrent;
using System.Globalization;

namespace Engine.Graphics;

/// <summary>
/// A GLSL file in the content's "Shaders" folder, named by its path there without the ending. Its pragmas declare
/// properties, keywords, passes and their state, as docs/rendering.md describes.
/// </summary>
public sealed class Shader
{
    /// <summary>The pass that draws a material into shadow maps.</summary>
    public const string ShadowCasterPass = "ShadowCaster";

    private static readonly ConcurrentDictionary<string, Shader> Loaded = [];
    private static readonly HashSet<string> GlobalKeywords = [];

    private readonly List<string> _passes = [];
    private readonly List<string> _keywords = [];
    private readonly List<(int Pass, string[] Words)> _statePragmas = [];
    private readonly ConcurrentDictionary<string, MaterialVariant> _variants = [];

    static Shader() => FrameLoop.Resetting += () =>
    {
        Globals.Clear();
        GlobalKeywords.Clear();
    };

    private Shader(ShaderSource source)
    {
        Source = source;
        UsedFeatures = ShaderFeatures.LinearTarget
            | (source.Mentions("LAMP_COUNT") ? ShaderFeatures.Lighting : 0)
            | (source.Mentions("PART_LIGHTS") ? ShaderFeatures.PartLights : 0);
        foreach (var words in source.Pragmas)
        {
            Read(words);
        }

        if (_passes.Count == 0)
        {
            _passes.Add("Forward");
        }
    }

    /// <summary>Physically based shading with sun, lamps, ambient light and baked maps.</summary>
    public static Shader Lit => Get(nameof(Lit));

    /// <summary>Colour times texture times vertex colour, as they are.</summary>
    public static Shader Unlit => Get(nameof(Unlit));

    /// <summary>
    /// An interface picture: "_BaseMap" holds premultiplied sRGB bytes in a texture not marked as sRGB.
    /// </summary>
    public static Shader Panel => Get(nameof(Panel));

    /// <summary>Values for the properties that neither the renderer nor the material sets.</summary>
    public static PropertyBlock Globals { get; } = new();

    public string Name => Source.Name;

    internal ShaderSource Source { get; }

    internal PropertyBlock Defaults { get; } = new();

    internal IReadOnlyList<string> Passes => _passes;

    /// <summary>The features that make a difference to this shader; it is not compiled anew for the others.</summary>
    internal ShaderFeatures UsedFeatures { get; }

    /// <summary>One bit for each of the shader's keywords that is enabled globally.</summary>
    internal int GlobalKeywordBits
    {
        get
        {
            var bits = 0;
            foreach (var keyword in GlobalKeywords)
            {
                bits |= _keywords.IndexOf(keyword) is >= 0 and var index ? 1 << index : 0;
            }

            return bits;
        }
    }

    internal IEnumerable<string> EnabledGlobalKeywords => _keywords.Where(GlobalKeywords.Contains);

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name) =>
        Loaded.GetValueOrDefault(name)
        ?? (ShaderSource.Find(name, ".glsl") is { } source ? Loaded.GetOrAdd(name, new Shader(source)) : null);

    public static Shader Get(string name) =>
        Find(name) ?? throw new FileNotFoundException($"There is no shader '{name}'.");

    /// <summary>Switches a keyword for every shader that declares it.</summary>
    public static void SetGlobalKeyword(string keyword, bool isEnabled)
    {
        _ = isEnabled ? GlobalKeywords.Add(keyword) : GlobalKeywords.Remove(keyword);
    }

    /// <summary>The number of the pass, or -1.</summary>
    public int FindPass(string name) => _passes.IndexOf(name);

    internal MaterialVariant VariantOf(Material material)
    {
        var filledSlots =
            Defaults.List(PropertyKind.Texture).Where(id => material.Properties.GetTexture(id) is not null);
        string[] defines = [.. _keywords.Where(material.HasKeyword), .. filledSlots.Select(id => $"HAS{id}")];
        return _variants.GetOrAdd(string.Join(' ', defines), _ => new MaterialVariant(this, defines, _statePragmas));
    }

    private static float Number(string word) => float.Parse(word, CultureInfo.InvariantCulture);

    private void Read(string[] words)
    {
        switch (words)
        {
            case ["property", var name, "float", var value]:
                Defaults.SetFloat(name, Number(value));
                break;
            case ["property", var name, "vector", var x, var y, var z, var w]:
                Defaults.SetVector(name, new Vector4(Number(x), Number(y), Number(z), Number(w)));
                break;
            case ["property", var name, "color", var r, var g, var b, var a]:
                Defaults.SetColor(name, new Color(Number(r), Number(g), Number(b), Number(a)));
                break;
            case ["property", var name, "texture"]:
                Defaults.SetTexture(name, null);
                break;
            case ["keywords", .. var keywords]:
                _keywords.AddRange(keywords);
                break;
            case ["pass", var name]:
                _passes.Add(name);
                break;
            default:
                _statePragmas.Add((_passes.Count - 1, words));
                break;
        }
    }
}
