/*
 * Shows one location as a foldout and follows its name, members and owner. Changes to the name and
 * the member list arrive through the location's own events, while a change of owner has to be
 * passed in by calling RefreshCrowns. Users' names come from NetworkedUserData, which may appear
 * before or after the member's row. Clicking a crown only sends a request to the server; what is
 * lit follows LocationOwnerId.
 */
using Engine;
using Engine.UI;
using Mirendo.SharedUI.FoldoutComponent;
using Mirendo.SharedUI.ListCell;
using Mirendo.SharedUI.TextComponent;
using Mirendo.SharedUI.ToggleComponent;
using Runtime.Alignment;
using Runtime.Data;

namespace Runtime.SharedUI;

/// <summary>One location's foldout: its name, and a row for each member with a crown, lit for the owner.</summary>
internal sealed class LocationContainer : IDisposable
{
    private const string CrownSymbol = "ecb3";

    private readonly TextComponent _title = new() { Name = "Title", SelectedStyle = TextComponent.TextStyle.Headline3 };
    private readonly List<ClientContainer> _clientsContainers = [];

    public LocationContainer(Location location)
    {
        Location = location;
        Foldout.RightHeader.Add(new FoldoutContainerHeader()).Add(_title.WithClass("single-line"));

        BindTitle();
        RefreshRows();
        location.Name.Changed += (_, _) => BindTitle();
        location.Clients.Changed += _ => RefreshRows();
        NetworkedUserData.NetworkedUserDataAdded += ShowNameOf;
    }

    public Location Location { get; }

    public FoldoutComponent Foldout { get; } = new FoldoutComponent { MediumSize = true }.WithClass("location");

    /// <summary>
    /// Without notifying, because a crown lit from here would otherwise count as a click and send a
    /// request.
    /// </summary>
    public void RefreshCrowns() =>
        _clientsContainers.ForEach(row => row.Crown.SetValueWithoutNotify(row.ClientId == Location.LocationOwnerId));

    public void Dispose()
    {
        // This event is static and would keep calling the container after its location has gone.
        NetworkedUserData.NetworkedUserDataAdded -= ShowNameOf;
        Foldout.RemoveFromParent();
    }

    /// <summary>
    /// The name is passed as a fixed argument, so each change of name needs a new binding.
    /// </summary>
    private void BindTitle() => _title.SetBinding(
        nameof(Label.Text),
        Location.Name.Value is { Length: > 0 } name
            ? new LocalizedString("MainMenu", "location", ("locationName", name))
            : new LocalizedString("MainMenu", "locationUnnamed"));

    private void RefreshRows()
    {
        // FindAll returns a new list, so rows can be removed during the loop. With rows 3 and 5
        // and members 5 and 7, row 3 goes, 5 keeps its cell and 7 is added.
        foreach (var row in _clientsContainers.FindAll(row => !Location.Clients.Contains(row.ClientId)))
        {
            row.Cell.RemoveFromParent();
            _clientsContainers.Remove(row);
        }

        // The filter runs lazily and sees rows added a moment ago, so an id listed twice still
        // gets one row.
        foreach (var clientId in Location.Clients.Where(id => !_clientsContainers.Exists(row => row.ClientId == id)))
        {
            AddRow(clientId);
        }

        RefreshCrowns();
    }

    private void AddRow(ulong clientId)
    {
        // The id stands in as text until the user's name is known.
        var cell = Foldout.Add(
            new ListCell { Name = $"Member{clientId}", PrimaryText = $"{clientId}", IsFilled = true });
        var crown = cell.Add(new ToggleComponent
        {
            Name = "Crown",
            CheckedIconCodePoint = CrownSymbol,
            UncheckedIconCodePoint = CrownSymbol,
            FillCheckedIcon = true,
        }.WithClass("crown-toggle"));
        crown.ValueChanged += isOn => OnCrownSwitched(clientId, isOn);

        _clientsContainers.Add(new ClientContainer(clientId, cell, crown));
        // Covers a user whose data came before this row; for later ones the event calls
        // ShowNameOf.
        if (NetworkedUserData.NetworkedUserDatas.Find(user => user.OwnerClientId == clientId) is { } known)
        {
            ShowNameOf(known);
        }
    }

    private void ShowNameOf(NetworkedUserData user)
    {
        // The event is raised for users of other locations too, and they have no row here.
        if (_clientsContainers.Find(row => row.ClientId == user.OwnerClientId) is { } row)
        {
            row.Cell.PrimaryText = user.DisplayName;
            user.Name.Changed += (_, _) => row.Cell.PrimaryText = user.DisplayName;
        }
    }

    private void OnCrownSwitched(ulong clientId, bool isOn)
    {
        // Switching a crown off sends nothing and it lights up again. If 3 owns the place and 5 is
        // clicked, 5 goes dark at once and lights only when the ownership has changed.
        if (isOn)
        {
            Log.Info($"Requesting location owner change to client {clientId} from server "
                + $"for location {Location.Name} ({Location.ID})");
            Location.SendChangeLocationOwnerOnServerRpc(clientId);
        }

        // A refusal is never answered, so a crown moves only when the ownership has.
        RefreshCrowns();
    }

    private sealed record ClientContainer(ulong ClientId, ListCell Cell, ToggleComponent Crown);
}
