using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.UI;
using Engine.Xr;
using Utils;

namespace Runtime.SpatialUI;

// To the panel, hovering is a mouse that moves, and an activation is a finger that goes down, moves and comes up.
public partial class DocumentInteractable
{
    /// <summary>Over an element of this class, a pointer with one button selects the document instead.</summary>
    public const string DragSourceClass = "drag-source";

    private const float ProbeDistance = 1;

    private bool _isTouching;

    // Set exactly while the finger is down on the panel.
    private Vector2? _lastTouchPosition;

    /// <summary>The interactor that drives the pointer. Without one, the document does no work in a frame.</summary>
    public Interactor? Interactor
    {
        get;
        set
        {
            App.Update -= UpdateTouchWithInteractorMove;
            field = value;
            if (InteractorExists(value))
            {
                App.Update += UpdateTouchWithInteractorMove;
            }
        }
    }

    private Pointers Pointers => _uiDocument.Panel.Pointers;

    public static bool InteractorExists([NotNullWhen(true)] Interactor? interactor) =>
        interactor is { IsDestroyed: false };

    public void OnHoverExitedExternal(InteractionEvent args) => OnHoverExited(args);

    public void OnActivatedExternal(InteractionEvent args) => OnActivated(args);

    public void OnDeactivatedExternal(InteractionEvent args) => OnDeactivated(args);

    /// <summary>Presses and releases at once, wherever the interactor points.</summary>
    public void Click(Interactor interactor)
    {
        var args = new InteractionEvent(interactor, this);
        OnActivated(args);
        OnDeactivated(args);
    }

    public override PrimaryAction GetPrimaryAction(Interactor interactor)
    {
        var element = TryGetPointerPositionForInteractor(interactor, out var position)
            ? _uiDocument.Panel.Pick(position)
            : null;
        while (element?.HasClass(DragSourceClass) == false)
        {
            element = element.VisualParent;
        }

        return element is null ? PrimaryAction.Activate : PrimaryAction.Select;
    }

    /// <summary>The point of the panel straight beneath the end of a ray, or beneath a fingertip.</summary>
    public bool TryGetPointerPositionForInteractor(Interactor interactor, out Vector2 position)
    {
        var point = interactor is IRayProvider ray
            ? ray.RayEndPoint
            : Transform.TransformPoint(Transform.InverseTransformPoint(interactor.Transform.Position) with { Z = 0 });
        var probe = new Ray(point - Transform.Forward * ProbeDistance, Transform.Forward);
        if (_meshCollider is null || !_meshCollider.Raycast(probe, out var hit, 2 * ProbeDistance))
        {
            position = default;
            return false;
        }

        var uv = hit.TextureCoordinate();
        position = new Vector2(uv.X, 1 - uv.Y) * _uiDocument.Panel.Size;
        return true;
    }

    protected override void OnHoverEntered(InteractionEvent args)
    {
        GetNewInteractorFromHovering();
        base.OnHoverEntered(args);
    }

    protected override void OnHoverExited(InteractionEvent args)
    {
        if (args.Interactor == Interactor)
        {
            EndTouch();

            // A press that is dragged off the document is called off. Kept, it would click on the ray's return.
            _lastTouchPosition = null;
            Pointers.Leave(PointerIds.Touch);
            Pointers.Leave(PointerIds.Mouse);
        }

        GetNewInteractorFromHovering();
        base.OnHoverExited(args);
    }

    protected override void OnActivated(InteractionEvent args)
    {
        if (!_isTouching && TryGetPointerPositionForInteractor(args.Interactor, out _))
        {
            Interactor = args.Interactor;
            _isTouching = true;
            UpdateTouchWithInteractorMove();
        }

        base.OnActivated(args);
    }

    protected override void OnDeactivated(InteractionEvent args)
    {
        if (args.Interactor == Interactor)
        {
            EndTouch();
        }

        GetNewInteractorFromHovering();
        base.OnDeactivated(args);
    }

    private void EndTouch()
    {
        _isTouching = false;
        UpdateTouchWithInteractorMove();
        Interactor = null;
    }

    private void GetNewInteractorFromHovering()
    {
        if (!InteractorExists(Interactor) && IsHovered)
        {
            Interactor = HoveringInteractors[0];
        }
    }

    private void UpdateTouchWithInteractorMove()
    {
        if (Interactor is not { IsDestroyed: false } interactor)
        {
            Interactor = null;
        }
        else if (TryGetPointerPositionForInteractor(interactor, out var position))
        {
            UpdateTouch(_isTouching, position);
            if (!_isTouching
                && interactor is InputInteractor { HasSelection: false, ScrollDelta: not 0 and var notches })
            {
                Pointers.Scroll(position, new Vector2(0, -notches));
            }
        }
    }

    private void UpdateTouch(bool touching, Vector2 position)
    {
        var wasDown = _lastTouchPosition.HasValue;
        _lastTouchPosition = touching ? position : null;
        if (touching == wasDown)
        {
            Pointers.Move(touching ? PointerIds.Touch : PointerIds.Mouse, position);
        }
        else if (touching)
        {
            Pointers.Leave(PointerIds.Mouse);
            Pointers.Press(PointerIds.Touch, position);
        }
        else
        {
            Pointers.Release(PointerIds.Touch, position);
        }
    }
}
