/*
 * Clicks the document through the select filter's shared method, then creates an empty object as
 * the attach point. GetAttachTransform moves that object on each query, and the end of the
 * selection or destruction removes it.
 */
using Engine;
using Engine.Xr;
using Runtime.SharedUI;

namespace Runtime.SpatialUI;

/// <summary>Clicks the document beside it on being selected, and is then held at the end of the ray.</summary>
public sealed class XRSelectToDocumentActivateClickInteractable : Interactable
{
    private Transform? _attachTransform;

    public override Transform GetAttachTransform(Interactor interactor)
    {
        if (_attachTransform is null || !IsSelected || SelectingInteractors[0] != interactor)
        {
            return base.GetAttachTransform(interactor);
        }

        // Without a ray, the point lies one unit ahead of the interactor.
        _attachTransform.Position = interactor is IRayProvider ray
            ? ray.RayEndPoint
            : interactor.Transform.Position + interactor.Transform.Forward;
        return _attachTransform;
    }

    protected override void OnSelectEntering(InteractionEvent args) => ActivateDocumentIfValid(args);

    protected override void OnSelectExiting(InteractionEvent args) => DestroyAttachObject();

    protected override void OnDestroy() => DestroyAttachObject();

    private void ActivateDocumentIfValid(InteractionEvent args)
    {
        // Just the first selector clicks; a second would overwrite the attach object and leave the
        // earlier one behind.
        if (!IsSelected
            && args.Interactor.CanActivate
            && SceneObject.Find<DocumentInteractable>() is { } document
            && SceneObject.Find<ISelectClickReceiver>() is { } receiver)
        {
            XRSelectToDocumentActivateClickFilter.Click(document, args.Interactor, receiver);
            _attachTransform = new SceneObject("Click Attach Transform").Transform;
        }
    }

    private void DestroyAttachObject()
    {
        _attachTransform?.SceneObject.Destroy();
        // Clearing the field returns GetAttachTransform to the base result and makes a second call
        // harmless.
        _attachTransform = null;
    }
}
