/*
 * Builds a room's row from the template and wires its two buttons to the callbacks that the page
 * passes in.
 */
using Engine.UI;
using Mirendo.SharedUI.ListCell;
using MongoDB.Bson;
using Runtime.Portal;

namespace Runtime.SharedUI;

/// <summary>One row of the lobby's room list.</summary>
internal sealed class RoomBox
{
    private readonly ListCell _listCell;

    public RoomBox(
        MarkupTemplate template,
        string address,
        ushort port,
        string projectId,
        Action<string, ushort> joinRoom,
        Action<string> removeRoom)
    {
        VisualElement = template.Instantiate();
        _listCell = VisualElement.Get<ListCell>();
        VisualElement.Get<Button>("Join").Clicked += () =>
        {
            // The room's project is selected before joining. An id that is malformed, empty or
            // already current leaves the selection alone.
            if (ObjectId.TryParse(projectId, out var id) && id != ObjectId.Empty && id != Projects.CurrentProjectId)
            {
                Projects.Select(id);
            }

            joinRoom(address, port);
        };
        VisualElement.Get<Button>("Delete").Clicked += () =>
        {
            // Name is read at the click, since the caller sets it only after the constructor has
            // run.
            removeRoom(Name);
            VisualElement.RemoveFromParent();
        };
    }

    public Element VisualElement { get; }

    public string Name { get => _listCell.PrimaryText ?? ""; set => _listCell.PrimaryText = value; }

    public string ProjectName { get => _listCell.SecondaryText ?? ""; set => _listCell.SecondaryText = value; }
}
