using Engine;
using Engine.Xr;

namespace Runtime.SpatialUI;

/// <summary>Hands a document to the scene's hand menu, which reveals it at the palm and hides it again.</summary>
public sealed class HandFinder : Component
{
    private HandMenu? _handMenu;
    private DocumentInteractable _document = null!;

    protected override void OnAwake()
    {
        _document = SceneObject.Get<DocumentInteractable>();
        _handMenu = SceneObject.Scene.FindAll<HandMenu>(includeInactive: true).FirstOrDefault();
        if (_handMenu is not null)
        {
            _document.Hide();
            _handMenu.Shown += _document.Show;
            _handMenu.Hidden += _document.Hide;
            _handMenu.MenuObject = SceneObject;
            _handMenu.Enabled = true;
        }
    }

    protected override void OnDestroy()
    {
        _handMenu?.Shown -= _document.Show;
        _handMenu?.Hidden -= _document.Hide;
    }
}
