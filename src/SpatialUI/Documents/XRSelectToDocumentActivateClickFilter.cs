using Engine;
using Engine.Xr;
using Runtime.SharedUI;

namespace Runtime.SpatialUI;

/// <summary>Turns an attempt to select a document into a click on it, from which a drag can start.</summary>
public sealed class XRSelectToDocumentActivateClickFilter : Component, ISelectFilter
{
    public bool CanProcess => IsActiveAndEnabled;

    public bool Process(Interactor interactor, Interactable interactable)
    {
        if (!interactor.CanActivate || interactor.HasSelection || interactable is not DocumentInteractable document)
        {
            return false;
        }

        Click(document, interactor, SceneObject.Find<ISelectClickReceiver>());
        return true;
    }

    internal static void Click(DocumentInteractable document, Interactor interactor, ISelectClickReceiver? receiver)
    {
        receiver?.Interactor = interactor;
        document.Click(interactor);
        receiver?.Interactor = null;
    }
}
