using Engine;

namespace Runtime.SpatialUI;

/// <summary>
/// A document's own scale, and the share of it that is shown to keep it in view. A scale that the document is given
/// from elsewhere meanwhile, as the keyboard gives itself when its keys are laid out, becomes its own scale.
/// </summary>
internal struct FittedScale
{
    private Vector3 _own;
    private Vector3 _shown;

    public Vector3 OwnOf(Transform transform)
    {
        if (transform.LocalScale != _shown)
        {
            _own = _shown = transform.LocalScale;
        }

        return _own;
    }

    public void Show(Transform transform, float share)
    {
        _shown = OwnOf(transform) * share;
        transform.LocalScale = _shown;
    }
}
