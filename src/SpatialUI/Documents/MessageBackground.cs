/*
 * Holds one backdrop object in a static field: the first instance to wake creates it, inactive,
 * with the main camera's transform as parent, and later ones reuse it. Each instance then switches
 * it as its own document's root appears or disappears.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Runtime.SharedUI;

namespace Runtime.SpatialUI;

/// <summary>Dims everything behind a message, with one backdrop around the head that all messages share.</summary>
public sealed class MessageBackground : Component
{
    private static SceneObject? _messageSphere;

    /// <summary>Raised when the backdrop comes or goes.</summary>
    public static event Action? ShownChanged;

    public static bool IsShown => _messageSphere is { IsDestroyed: false, IsActive: true };

    public required Document Document { get; init; }

    public required Template MessageSphereTemplate { get; init; }

    protected override void OnAwake()
    {
        // The static field outlives the object, so a destroyed backdrop is replaced here.
        if (_messageSphere is not { IsDestroyed: false })
        {
            _messageSphere = MessageSphereTemplate.Instantiate(
                static sphere => sphere.IsActive = false, Camera.Main?.Transform);
        }

        Document.Root.On<GeometryChangedEvent>(_ =>
        {
            // A message that hides while others are still stacked leaves the backdrop on for them.
            if (Document.Root.IsDisplayed || MessageManager.Instance is not { DocumentStackCount: > 0 })
            {
                SetShown(Document.Root.IsDisplayed);
            }
        });
    }

    private static void SetShown(bool isShown)
    {
        if (isShown != IsShown)
        {
            _messageSphere!.IsActive = isShown;
            ShownChanged?.Invoke();
        }
    }
}
