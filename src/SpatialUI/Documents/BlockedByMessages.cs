using Engine;
using Engine.Physics;
using Engine.UI;

namespace Runtime.SpatialUI;

/// <summary>Makes messages modal for the document beside it, which takes no input while it is dimmed.</summary>
public sealed class BlockedByMessages : Component
{
    protected override void OnAwake()
    {
        MessageBackground.ShownChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => MessageBackground.ShownChanged -= Refresh;

    private void Refresh()
    {
        var isBlocked = MessageBackground.IsShown;
        SceneObject.Get<DocumentInteractable>().Enabled = !isBlocked;

        // A message is drawn over documents that are nearer than it, so rays have to pass through those.
        SceneObject.Get<Collider>().IsTrigger = isBlocked;
        if (isBlocked)
        {
            SceneObject.Get<Document>().Panel.FocusedElement?.Blur();
        }
    }
}
