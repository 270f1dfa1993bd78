namespace Mirendo.SharedUI;

/// <summary>
/// What the picture cards share: a picture, a fade over it that thickens while disabled, and an overlay.
/// </summary>
internal sealed class CardFace
{
    private const int LeastResolution = 2;
    private const float DisabledTopAlpha = 0.5f;
    private const double WatchSeconds = 0.1;

    private readonly Element _card;
    private readonly Element _background;
    private readonly Element _gradient;
    private Texture2D? _gradientTexture;
    private float _topAlpha;
    private float? _topAlphaWhenEnabled;

    /// <param name="host">The part of the card that receives the layers.</param>
    /// <param name="block">The card's class, from which those of the layers are formed.</param>
    public CardFace(Element card, Element host, string block)
    {
        _card = card.WithClass(block);
        _background = host.AddPart(new Element().WithClass(block + "__background"));
        _gradient = host.AddPart(new Element().WithClass(block + "__gradient"));
        Overlay = host.AddPart(new Element().WithClass(block + "__overlay"));
        Tile = Overlay.Add(new Element().WithClass(block + "__tile"));
        DrawFade();
        card.Schedule(FollowEnabledState, interval: WatchSeconds);
    }

    public static Color DefaultTopColor => Color.White with { A = 0 };

    public static Color DefaultBottomColor => Color.Black with { A = 0.65f };

    public Element Overlay { get; }

    /// <summary>Holds the card's children.</summary>
    public Element Tile { get; }

    public Texture2D? Picture
    {
        get;
        set => _background.ShowBackground(field = value);
    }

    public float TopAlpha
    {
        get => _topAlpha;
        set
        {
            _topAlpha = float.Clamp01(value);
            if (_card.Enabled)
            {
                DrawFade();
            }
        }
    }

    public float BottomAlpha
    {
        get;
        set
        {
            field = float.Clamp01(value);
            DrawFade();
        }
    } = 1;

    public int Resolution
    {
        get;
        set
        {
            field = Math.Clamp(value, LeastResolution, Texture.MaxSize);
            DrawFade();
        }
    } = 64;

    // The ramp is white, so that the style sheet's tint decides its colour.
    private void DrawFade()
    {
        if (_gradientTexture?.Height != Resolution)
        {
            _gradientTexture?.Destroy();
            _gradientTexture = new Texture2D(1, Resolution) { Wrap = TextureWrap.Clamp };
        }

        _gradientTexture.Fill(
            (_, row) => Color.White with { A = float.Lerp(BottomAlpha, _topAlpha, row / (Resolution - 1f)) });
        _gradient.Style.BackgroundImage = _gradientTexture;
        _gradient.Repaint();
    }

    private void FollowEnabledState()
    {
        var wasEnabled = _topAlphaWhenEnabled is null;
        if (_card.IsEnabledInHierarchy != wasEnabled)
        {
            (_topAlpha, _topAlphaWhenEnabled) =
                (_topAlphaWhenEnabled ?? DisabledTopAlpha, wasEnabled ? _topAlpha : null);
            DrawFade();
        }
    }
}
