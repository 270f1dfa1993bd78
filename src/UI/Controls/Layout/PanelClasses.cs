using System.Runtime.CompilerServices;
using static Mirendo.SharedUI.PanelView.PanelView;

namespace Mirendo.SharedUI;

/// <summary>The five class families that both kinds of panel carry.</summary>
internal sealed class PanelClasses(Element panel, SpacingScale sidePadding, PanelColor background)
{
    public Family<SpacingScale> Left { get; } = new(panel, "panel-view-left-padding__", sidePadding);

    public Family<SpacingScale> Right { get; } = new(panel, "panel-view-right-padding__", sidePadding);

    public Family<SpacingScale> Top { get; } = new(panel, "panel-view-top-padding__", SpacingScale.None);

    public Family<SpacingScale> Bottom { get; } = new(panel, "panel-view-bottom-padding__", SpacingScale.None);

    public Family<PanelColor> Background { get; } = new(panel, "panel-view-background-color__", background);

    internal sealed class Family<T>
        where T : struct, Enum
    {
        private readonly Element _panel;
        private readonly string _prefix;

        public Family(Element panel, string prefix, T initial)
        {
            (_panel, _prefix, Value) = (panel, prefix, initial);
            panel.AddClass(prefix + initial);
        }

        public T Value { get; private set; }

        public void Set(T value, [CallerMemberName] string property = "")
        {
            _panel.RemoveClass(_prefix + Value);
            _panel.AddClass(_prefix + value);
            Value = value;
            _panel.NotifyPropertyChanged(property);
        }
    }
}
