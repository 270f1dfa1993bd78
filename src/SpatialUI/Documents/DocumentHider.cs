using Engine;
using Engine.UI;

namespace Runtime.SpatialUI;

/// <summary>Hides a document's quad while its root element is not displayed.</summary>
public sealed class DocumentHider : Component
{
    public required DocumentInteractable Interactable { get; init; }

    public required Document Document { get; init; }

    protected override void OnAwake() => Document.Root.On<GeometryChangedEvent>(_ =>
    {
        if (Document.Root.IsDisplayed)
        {
            Interactable.Show();
        }
        else
        {
            Interactable.Hide();
        }
    });
}
