using Engine.UI;

namespace Runtime.SharedUI;

/// <summary>Lists the locations of the session with their members, for as long as it is open.</summary>
public sealed class LocationWorldAlignmentPage : Page
{
    private Element? _list;

    public override void Open()
    {
        RefreshContent();

        // The host may show a page again that it has not hidden in between.
        Close();
        LocationWorldAlignmentDocument.Instance?.ContentUpdated += RefreshContent;
    }

    public override void Close() => LocationWorldAlignmentDocument.Instance?.ContentUpdated -= RefreshContent;

    protected override void OnEnable()
    {
        Initialized.Add(root => _list = root.Get("Locations"));
        Deinitialized.Add(() => _list = null);
    }

    private void RefreshContent()
    {
        if (_list is not null && LocationWorldAlignmentDocument.Instance is { } document)
        {
            _list.Clear();
            _list.Add(document.Content);
        }
    }
}
