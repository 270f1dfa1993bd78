using Engine.UI;
using Mirendo.SharedUI.Frame;
using Runtime.Data;

namespace Runtime.SharedUI;

// Within a group, button and page item correspond by their position.
public sealed partial class NavbarDocument
{
    /// <summary>As the index of a page: whichever is selected in its group.</summary>
    public const int Selected = -1;

    public static bool Visible(PageItem item, bool connected) =>
        item.Page is { Visible: true } && (connected ? item.VisibleWhenConnected : item.VisibleWhenDisconnected);

    /// <summary>The index of the first item that is offered, or -1.</summary>
    public static int FirstVisible(IReadOnlyList<PageItem> pages, bool connected) =>
        pages.ToList().FindIndex(item => Visible(item, connected));

    /// <summary>Switches to the group of the first page of that kind and shows the page.</summary>
    public void AddPage<T>()
        where T : Page => AddPage(static item => item.Page is T);

    /// <summary>Shows a page in place of the current one; with nothing selected, closes the current one.</summary>
    public void AddPage(int groupIndex, int pageIndex)
    {
        if (pageIndex == Selected)
        {
            pageIndex = _groups.ElementAtOrDefault(groupIndex)?.Value ?? ToggleGroup.None;
        }

        foreach (var (index, group) in _groups.Index())
        {
            group.SetValueWithoutNotify(index == groupIndex ? pageIndex : ToggleGroup.None);
        }

        if (pageIndex == ToggleGroup.None && CurrentPage?.PageInstance?.Style.Width == Length.Percent(100))
        {
            return;
        }

        CloseCurrentPage();
        var pages = PageGroups.ElementAtOrDefault(groupIndex).Pages;
        if (pages?.ElementAtOrDefault(pageIndex) is not { Page: not null } item)
        {
            return;
        }

        CurrentPage = item;
        item.PageInstance ??= BuildHost(item, groupIndex);
        item.PageInstance.IsDisplayed = true;
        if (item.IsInitialized)
        {
            item.Page.Open();
        }

        PageOpened?.Invoke();
    }

    /// <summary>Switches to Session (0) or Settings (1), and shows the first page that is offered there.</summary>
    public void ChangePageGroupSelection(int index)
    {
        ShowGroup(index);
        AddPage(index, FirstVisible(PageGroups[index].Pages, IsConnected));
    }

    /// <summary>Offers the pages that suit the state of the connection, and leaves one that no longer does.</summary>
    public void ShowButtons(bool connected)
    {
        foreach (var (groupIndex, group) in PageGroups.Index())
        {
            foreach (var (item, button) in group.Pages.Zip(_groups[groupIndex].Buttons))
            {
                button.IsDisplayed = Visible(item, connected);
                if (!button.IsDisplayed && item == CurrentPage)
                {
                    _groups[groupIndex].SetValueWithoutNotify(ToggleGroup.None);
                    AddPage(groupIndex, FirstVisible(group.Pages, connected));
                }
            }
        }
    }

    private void AddPage(Predicate<PageItem> isWanted)
    {
        foreach (var (groupIndex, group) in PageGroups.Index())
        {
            if (group.Pages.ToList().FindIndex(isWanted) is >= 0 and var pageIndex)
            {
                ShowGroup(groupIndex);
                AddPage(groupIndex, pageIndex);
                return;
            }
        }
    }

    private void ShowGroup(int shown)
    {
        foreach (var (index, group) in _groups.Index())
        {
            _groupButtons[index].IsChecked = group.IsDisplayed = index == shown;
        }
    }

    private void CloseCurrentPage()
    {
        if (CurrentPage is { PageInstance: { IsDisplayed: true } host } item)
        {
            host.IsDisplayed = false;
            if (item.IsInitialized)
            {
                item.Page!.Close();
            }
        }
    }

    private Element BuildHost(PageItem item, int groupIndex)
    {
        var (host, page) = (PageTemplate.Instantiate(), item.Page!);
        var close = host.Get<Button>("Close");
        item.ScrollView = host.Get<ScrollView>("Page");
        host.Get("Title").SetBinding(nameof(Label.Text), item.Title);
        host.Get("Subtitle").SetBinding(nameof(Label.Text), PageGroups[groupIndex].Subtitle);
        if (Simplify)
        {
            host.Get("Header").Style.BorderTopRightRadius = CornerRadius;
            item.ScrollView.Style.BorderBottomRightRadius = CornerRadius;
            host.Style.FlexGrow = 1;
            close.RemoveFromParent();
        }
        else
        {
            (host.Style.Width, host.Style.MinWidth) = (GameSettings.PageWidth, page.MinWidth);
            close.Clicked += () => _groups[groupIndex].Value = ToggleGroup.None;
        }

        item.ScrollView.Add(item.TemplateInstance!).AddClass("page-host__content");

        // The frame, not the page, is listened to: the first-run wizard shows some pages a second time.
        var frame = item.TemplateInstance!.Get<Frame>();
        frame.Initialized += _ =>
        {
            item.IsInitialized = true;
            if (host.IsDisplayed)
            {
                page.Open();
            }
        };
        frame.Deinitialized += () =>
        {
            if (host.IsDisplayed)
            {
                page.Close();
            }
        };
        return _uiDocument.Root.Add(host);
    }
}
