using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Xr;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.SharedUI;
using Utils;

namespace Runtime.SpatialUI;

/// <summary>
/// Stacks the toolbar and the main menu like two windows. The toolbar is the nearer one, and would lie over the very
/// list that its object was chosen from; so while the menu was used last, it stays away wherever the two overlap.
/// </summary>
public sealed class ToolbarStacking : Component
{
    private static readonly Vector3[] Probes =
        [new(0, 0, 0), new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0)];

    private DocumentInteractable _toolbar = null!;
    private DocumentInteractable? _menu;
    private Collider _menuSurface = null!;
    private bool _isGivingWay;

    protected override void OnStart()
    {
        _toolbar = SceneObject.Get<DocumentInteractable>();
        _menu = NavbarDocument.Instance?.SceneObject.Get<DocumentInteractable>();
        if (_menu is not null)
        {
            _menuSurface = _menu.SceneObject.Get<MeshCollider>();
            _menu.Shown += RaiseMenu;

            // This comes after the selection that the same click has made.
            _menu.Deactivated += OnMenuClicked;
            IClickable.SelectionChanged += RaiseToolbar;
        }
    }

    protected override void OnDestroy()
    {
        _menu?.Shown -= RaiseMenu;
        _menu?.Deactivated -= OnMenuClicked;
        IClickable.SelectionChanged -= RaiseToolbar;
        App.LastUpdate -= GiveWay;
    }

    private void OnMenuClicked(InteractionEvent click) => RaiseMenu();

    private void RaiseMenu()
    {
        App.LastUpdate -= GiveWay;
        if (IClickable.Selection is not null)
        {
            App.LastUpdate += GiveWay;
        }
    }

    private void RaiseToolbar(IClickable? previous, IClickable? selection)
    {
        App.LastUpdate -= GiveWay;
        _isGivingWay = false;
    }

    private void GiveWay()
    {
        var overlaps = OverlapsMenu();
        if (overlaps && _toolbar.Visible)
        {
            _isGivingWay = true;
            _toolbar.Hide();
        }
        else if (!overlaps && _isGivingWay && _toolbar.PhotoMode == PhotoMode.Off)
        {
            _isGivingWay = false;
            _toolbar.Show();
        }
    }

    // A hidden menu has no surface to hit.
    private bool OverlapsMenu()
    {
        var eye = Camera.Main!.Transform.Position;
        foreach (var probe in Probes)
        {
            if (_menuSurface.Raycast(new Ray(eye, (Transform.TransformPoint(probe) - eye).Normalized), out _))
            {
                return true;
            }
        }

        return false;
    }
}
