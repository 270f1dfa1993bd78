using Engine;
using Engine.UI;
using Mirendo.SharedUI.Gap;
using Mirendo.SharedUI.PanelView;
using Runtime.Alignment;

namespace Runtime.SharedUI;

/// <summary>
/// Keeps a foldout for every location of the session up to date, and asks the user to name their own location.
/// </summary>
public sealed class LocationWorldAlignmentDocument : Component
{
    private readonly List<LocationContainer> _uiContainers = [];

    /// <summary>Raised when a location has come or gone.</summary>
    public event Action? ContentUpdated;

    /// <summary>Null on a dedicated server.</summary>
    public static LocationWorldAlignmentDocument? Instance { get; private set; }

    /// <summary>A new element, which takes the foldouts from whichever had them before.</summary>
    public Element Content
    {
        get
        {
            var content = new Element();
            foreach (var container in _uiContainers)
            {
                if (content.Children.Count > 0)
                {
                    content.Add(new Gap { GapHeight = PanelView.SpacingScale.ExtraSmall3 });
                }

                content.Add(container.Foldout);
            }

            return content;
        }
    }

    protected override void OnAwake()
    {
        Instance = this;
        Location.LocationAdded += OnLocationAdded;
        Location.LocationRemoved += OnLocationRemoved;
        Location.LocationOwnerChanged += OnLocationOwnerChanged;
        Location.ClientLocationDetermined += AskForName;
    }

    protected override void OnDestroy()
    {
        Location.LocationAdded -= OnLocationAdded;
        Location.LocationRemoved -= OnLocationRemoved;
        Location.LocationOwnerChanged -= OnLocationOwnerChanged;
        Location.ClientLocationDetermined -= AskForName;
        Instance = Instance == this ? null : Instance;
    }

    private static void AskForName(Location location)
    {
        if (location.Name.Value.Length > 0)
        {
            return;
        }

        Log.Info($"Querying location name from user for ID {location.ID}");
        MessageManager.Current.ShowLocationName(
            static name => Location.ClientLocation?.SendReceiveLocationNameOnServerRpc(name));

        // Every member is asked, and the first answer counts.
        location.Name.Changed += static (_, _) => MessageManager.Current.HideLocationName();
    }

    private void OnLocationAdded(Location location)
    {
        _uiContainers.Add(new LocationContainer(location));
        ContentUpdated?.Invoke();
    }

    // The end of a session despawns every location, so this is also what empties the panel.
    private void OnLocationRemoved(Location location)
    {
        if (location == Location.ClientLocation)
        {
            MessageManager.Instance?.HideLocationName();
        }

        if (Find(location) is { } container)
        {
            container.Dispose();
            _uiContainers.Remove(container);
            ContentUpdated?.Invoke();
        }
    }

    private void OnLocationOwnerChanged(Location location, ulong previousOwnerId, ulong newOwnerId) =>
        Find(location)?.RefreshCrowns();

    private LocationContainer? Find(Location location) =>
        _uiContainers.Find(container => container.Location == location);
}
