namespace Mirendo.SharedUI.PanelView;

/// <summary>A container whose paddings and background come from the theme's spacing scale and palette.</summary>
public sealed class PanelView : Element
{
    private readonly PanelClasses _classes;

    public PanelView() => _classes = new PanelClasses(this, SpacingScale.None, PanelColor.Transparent);

    public enum SpacingScale
    {
        None,
        ExtraSmall4,
        ExtraSmall3,
        ExtraSmall2,
        ExtraSmall,
        Small,
        Medium,
        Large,
        ExtraLarge,
        ExtraLarge2,
        ExtraLarge3,
        ExtraLarge4,
        ExtraLarge5,
        ExtraLarge8,
    }

    public enum PanelColor
    {
        Transparent,
        Primary,
        Secondary,
        Tertiary,
        Navigation,
        SecondaryStop1,
        SecondaryStop2,
    }

    public SpacingScale LeftPadding { get => _classes.Left.Value; set => _classes.Left.Set(value); }

    public SpacingScale RightPadding { get => _classes.Right.Value; set => _classes.Right.Set(value); }

    public SpacingScale TopPadding { get => _classes.Top.Value; set => _classes.Top.Set(value); }

    public SpacingScale BottomPadding { get => _classes.Bottom.Value; set => _classes.Bottom.Set(value); }

    public PanelColor BackgroundColor { get => _classes.Background.Value; set => _classes.Background.Set(value); }
}
