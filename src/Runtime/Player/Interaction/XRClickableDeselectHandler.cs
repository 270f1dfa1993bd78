using Engine;
using Engine.Xr;
using Runtime.Interfaces;

namespace Runtime.Player;

/// <summary>Clears the selection when its interactor is activated with neither a target nor a tool.</summary>
public sealed class XRClickableDeselectHandler : Component
{
    private InputInteractor _interactor = null!;

    protected override void OnAwake() => _interactor = SceneObject.Get<InputInteractor>();

    protected override void OnUpdate()
    {
        if (_interactor is { ActivateInput.WasPressedThisFrame: true, ActivateTarget: null, CarriesTool: false })
        {
            IClickable.Selection = null;
        }
    }
}
