using Engine;
using Engine.UI;
using Runtime.Player;

namespace Runtime.SpatialUI;

/// <summary>Shows the user at a window what their photo will cover and which key takes it.</summary>
public sealed class Viewfinder : Component
{
    /// <summary>A screen document, which no photo includes.</summary>
    public required Document Document { get; init; }

    public required PhotoInteractable Photo { get; init; }

    public string Key { get; } = RigControls.Desktop.Single(binding => binding.Name == "photo").Keys;

    protected override void OnAwake() => Document.Root.DataSource = this;

    protected override void OnLateUpdate() => Document.Enabled = Photo.IsFraming;
}
