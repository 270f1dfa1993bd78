namespace Engine.Graphics;

/// <summary>A shader with values for its properties and a choice of its keywords.</summary>
public sealed class Material : Resource
{
    private static readonly PropertyId BaseColorId = "_BaseColor";
    private static readonly PropertyId BaseMapId = "_BaseMap";

    private string[] _keywords = [];
    private int? _queue;
    private MaterialVariant? _variant;
    private int _variantTextures;

    public Material(Shader shader, params ReadOnlySpan<string> keywords)
    {
        Shader = shader;
        _keywords = [.. keywords];
        Properties.CopyFrom(shader.Defaults);
    }

    /// <summary>A copy that shares the original's textures.</summary>
    public Material(Material original)
        : this(original.Shader, original._keywords)
    {
        Name = original.Name;
        _queue = original._queue;
        Properties.CopyFrom(original.Properties);
    }

    public Shader Shader { get; }

    /// <summary>Every property that the shader declares, and any other that has been set.</summary>
    public PropertyBlock Properties { get; } = new();

    /// <summary>The enabled keywords; those that the shader does not know are kept and have no effect.</summary>
    public IReadOnlyList<string> EnabledKeywords
    {
        get => _keywords;
        set => (_keywords, _variant) = ([.. value.Distinct()], null);
    }

    /// <summary>
    /// The place in the <see cref="RenderQueue"/>; until set, what the shader asks for these keywords.
    /// </summary>
    public int Queue
    {
        get => _queue ?? Variant.Queue;
        set => _queue = value;
    }

    /// <summary>The property "_BaseColor".</summary>
    public Color Color
    {
        get => Properties.GetColor(BaseColorId);
        set => Properties.SetColor(BaseColorId, value);
    }

    /// <summary>The property "_BaseMap".</summary>
    public Texture? Texture
    {
        get => Properties.GetTexture(BaseMapId);
        set => Properties.SetTexture(BaseMapId, value);
    }

    internal MaterialVariant Variant
    {
        get
        {
            if (_variant is null || _variantTextures != Properties.TextureVersion)
            {
                (_variant, _variantTextures) = (Shader.VariantOf(this), Properties.TextureVersion);
            }

            return _variant;
        }
    }

    /// <summary>A lit surface; transparent if the colour is.</summary>
    public static Material Lit(Color color, float roughness = 0.6f, float metallic = 0)
    {
        var material = Colored(Shader.Lit, color);
        material.Properties.SetFloat("_Roughness", roughness);
        material.Properties.SetFloat("_Metallic", metallic);
        return material;
    }

    /// <summary>A surface of exactly this colour, times that of its vertices; transparent if the colour is.</summary>
    public static Material Unlit(Color color, params ReadOnlySpan<string> keywords) =>
        Colored(Shader.Unlit, color, keywords);

    public bool HasKeyword(string keyword) => _keywords.Contains(keyword);

    public void SetKeyword(string keyword, bool isEnabled = true)
    {
        if (HasKeyword(keyword) != isEnabled)
        {
            EnabledKeywords = isEnabled ? [.. _keywords, keyword] : [.. _keywords.Where(other => other != keyword)];
        }
    }

    private static Material Colored(Shader shader, Color color, ReadOnlySpan<string> keywords = default)
    {
        var material = new Material(shader, keywords) { Color = color };
        material.SetKeyword(Keywords.Transparent, color.A < 1 || keywords.Contains(Keywords.Transparent));
        return material;
    }
}
