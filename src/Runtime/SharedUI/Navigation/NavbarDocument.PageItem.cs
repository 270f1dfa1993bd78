using Engine.UI;

namespace Runtime.SharedUI;

public sealed partial class NavbarDocument
{
    /// <summary>The pages under one of the bar's two headings.</summary>
    public readonly record struct PageGroup(LocalizedString Subtitle, IReadOnlyList<PageItem> Pages);

    /// <summary>One button of the bar and the page behind it.</summary>
    public sealed class PageItem
    {
        /// <summary>Without one, the item is never shown.</summary>
        public MarkupTemplate? Template { get; init; }

        public required LocalizedString Title { get; init; }

        public required string IconCodePoint { get; init; }

        public bool VisibleWhenConnected { get; init; } = true;

        public bool VisibleWhenDisconnected { get; init; } = true;

        /// <summary>The page comes forward when the user has entered a session.</summary>
        public bool OpensOnConnecting { get; init; }

        /// <summary>The page comes forward when the user selects an inspectable object.</summary>
        public bool OpensOnSelecting { get; init; }

        /// <summary>The page's own tree.</summary>
        public Element? TemplateInstance { get; internal set; }

        /// <summary>The header and scroll view around that tree, made when the page is first shown.</summary>
        public Element? PageInstance { get; internal set; }

        public ScrollView? ScrollView { get; internal set; }

        public Page? Page { get; internal set; }

        /// <summary>Whether the page has met its elements, before which it can be neither opened nor closed.</summary>
        internal bool IsInitialized { get; set; }
    }
}
