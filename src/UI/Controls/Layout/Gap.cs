using static Mirendo.SharedUI.PanelView.PanelView;

namespace Mirendo.SharedUI.Gap;

/// <summary>Empty space of a height and a width on the theme's spacing scale.</summary>
public sealed class Gap : Element
{
    private SpacingScale _gapHeight;
    private SpacingScale _gapWidth;

    public Gap() => GapHeight = GapWidth = SpacingScale.None;

    public SpacingScale GapHeight
    {
        get => _gapHeight;
        set
        {
            this.SwapClassList("gap-height__", value, lowerCase: false);
            _gapHeight = value;
            NotifyPropertyChanged();
        }
    }

    public SpacingScale GapWidth
    {
        get => _gapWidth;
        set
        {
            this.SwapClassList("gap-width__", value, lowerCase: false);
            _gapWidth = value;
            NotifyPropertyChanged();
        }
    }
}
