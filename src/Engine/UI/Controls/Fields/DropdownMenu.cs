/*
 * Builds one item per choice, places the list above or below its dropdown, and reports the pick
 * through the owner's Index. The constructor needs at least one choice; Open then attaches the
 * menu to the panel and takes the focus. Clicks, keys, loss of focus and the disappearance of the
 * owner all end in Close, which also clears the owner's checked state.
 */
using Engine.Windowing;

namespace Engine.UI;

/// <summary>
/// The open list of a dropdown, on a clear sheet over the whole panel that catches presses beside it.
/// </summary>
internal sealed class DropdownMenu : Element
{
    private const float Margin = 4;
    private const float TallestList = 280;

    private readonly Dropdown _owner;
    private readonly ScrollView _list = new ScrollView().WithClass("dropdown-menu__list");
    private int _highlighted;

    public DropdownMenu(Dropdown owner)
    {
        _owner = owner;
        AddClass("dropdown-menu");
        Style.Set("position: absolute; inset: 0");
        IsFocusable = true;
        Add(_list).Style.Position = Position.Absolute;
        foreach (var (index, choice) in owner.Choices.Index())
        {
            var item = _list.Add(new Element { IsChecked = index == owner.Index }).WithClass("dropdown-menu__item");
            item.WithChildren(new Label { Text = choice }, new Glyph(Glyph.Tick));
            item.On<ClickEvent>(_ => Choose(index));
            item.On<PointerEnterEvent>(_ => Highlight(index));
        }

        // An Index of -1 highlights the first item, without selecting it.
        Highlight(Math.Max(owner.Index, 0));
        // The list can only scroll to the highlighted item once layout has given it a size.
        _list.On<GeometryChangedEvent>(_ => _list.ScrollTo(_list.Children[_highlighted]));
        On<ClickEvent>(_ => CloseAndReturnFocus());
        On<SubmitEvent>(_ => Choose(_highlighted));
        On<KeyDownEvent>(OnKeyDown);
        On<FocusOutEvent>(_ => Schedule(Close));
    }

    public void Open(Panel panel)
    {
        var anchor = _owner.Input.PanelBounds;
        var height = panel.Root.Layout.Height;
        // Each side loses two margins, one next to the dropdown and one at the panel's edge.
        var (above, below) = (anchor.Y - 2 * Margin, height - anchor.Max.Y - 2 * Margin);
        // Opens down if the estimated list fits there or if there is no more room above. In a
        // panel 600 high, with an input from 500 to 530 and 5 choices, 62 is free below against
        // 162 needed and 492 above, so the list opens up.
        var opensDown =
            below >= Math.Min(TallestList, anchor.Height * _owner.Choices.Count + 3 * Margin) || below >= above;
        _list.Style.Left = anchor.X;
        _list.Style.Width = anchor.Width;
        // Only the edge next to the dropdown is pinned, so the list grows away from it.
        _list.Style.Top = opensDown ? anchor.Max.Y + Margin : null;
        _list.Style.Bottom = opensDown ? null : height - anchor.Y + Margin;
        _list.Style.MaxHeight = Math.Min(TallestList, opensDown ? below : above);
        panel.Root.Add(this);
        _owner.IsChecked = true;
        Focus();
        Schedule(CloseIfOwnerIsGone, interval: 0);
    }

    public void Close()
    {
        _owner.IsChecked = false;
        RemoveFromParent();
    }

    // A hidden document keeps its layout, so its dropdown's owner is gone once it is no longer visible either.
    private void CloseIfOwnerIsGone()
    {
        if (!_owner.IsEnabledInHierarchy || _owner.Layout.Size == Vector2.Zero
            || _owner.ComputedStyle.Visibility != Visibility.Visible)
        {
            Close();
        }
    }

    private void CloseAndReturnFocus()
    {
        // A click on an item can reach both the item's handler and the sheet's; once the menu has
        // left the panel, a further call does nothing.
        if (Panel is not null)
        {
            _owner.Focus();
            Close();
        }
    }

    private void Choose(int index)
    {
        // Closing comes first, so the menu is gone and the focus requested for the dropdown before
        // listeners hear of the new Index.
        CloseAndReturnFocus();
        _owner.Index = index;
    }

    private void Highlight(int index)
    {
        _list.Children[_highlighted].RemoveClass("is-highlighted");
        // Clamping stops the arrow keys at either end instead of wrapping round.
        _highlighted = Math.Clamp(index, 0, _list.Children.Count - 1);
        _list.Children[_highlighted].AddClass("is-highlighted");
    }

    private void OnKeyDown(KeyDownEvent press)
    {
        switch (press.Key)
        {
            case Key.Up or Key.Down:
                Highlight(_highlighted + (press.Key == Key.Up ? -1 : 1));
                _list.ScrollTo(_list.Children[_highlighted]);
                break;
            case Key.Space:
                Choose(_highlighted);
                break;
            case Key.Escape or Key.Tab:
                CloseAndReturnFocus();
                break;
            default:
                // Other keys leave before StopPropagation and travel on.
                return;
        }

        press.StopPropagation();
    }
}
