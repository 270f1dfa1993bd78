using static Mirendo.SharedUI.PanelView.PanelView;

namespace Mirendo.SharedUI.PanelScrollView;

/// <summary>A scroll view whose paddings and background come from the theme's spacing scale and palette.</summary>
public sealed class PanelScrollView : ScrollView
{
    private const string VerticalScrollerClass = "panel-view-vertical-scroller-zero";
    private const string HorizontalScrollerClass = "panel-view-horizontal-scroller-zero";

    private readonly PanelClasses _classes;

    public PanelScrollView() => _classes = new PanelClasses(this, SpacingScale.Medium, PanelColor.Primary);

    public SpacingScale LeftPadding { get => _classes.Left.Value; set => _classes.Left.Set(value); }

    public SpacingScale RightPadding { get => _classes.Right.Value; set => _classes.Right.Set(value); }

    public SpacingScale TopPadding { get => _classes.Top.Value; set => _classes.Top.Set(value); }

    public SpacingScale BottomPadding { get => _classes.Bottom.Value; set => _classes.Bottom.Set(value); }

    public PanelColor BackgroundColor { get => _classes.Background.Value; set => _classes.Background.Set(value); }

    public bool MoveVerticalScrollerIntoPadding
    {
        get => HasClass(VerticalScrollerClass);
        set
        {
            SetClass(VerticalScrollerClass, value);
            NotifyPropertyChanged();
        }
    }

    public bool MoveHorizontalScrollerIntoPadding
    {
        get => HasClass(HorizontalScrollerClass);
        set
        {
            SetClass(HorizontalScrollerClass, value);
            NotifyPropertyChanged();
        }
    }
}
