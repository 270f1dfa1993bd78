namespace Engine.Xr;

/// <summary>Keeps a held object where it was relative to the first hand; a derived class can constrain that.</summary>
public class GrabTransformer : Component
{
    private Pose _inHand;

    public virtual void Process(GrabInteractable grabbed, ref Pose target) => target = HandOf(grabbed) * _inHand;

    internal void Capture(GrabInteractable grabbed) => _inHand = HandOf(grabbed).Inverted * grabbed.Transform.Pose;

    private static Pose HandOf(GrabInteractable grabbed) => grabbed.SelectingInteractors[0].AttachTransform.Pose;
}
