using Engine;
using Engine.Graphics;
using Engine.Xr;
using Runtime.Inspector;
using Runtime.Interfaces;

namespace Runtime.Player;

/// <summary>
/// A spray can in its dock. One grip takes it, the trigger sprays, and the next grip puts it back. In a session only
/// the holder of the draw lock has it, and the others see theirs follow that user's.
/// </summary>
public sealed class SprayCanRig : Component, IReplayable
{
    /// <summary>Of the dock's base, the widest part of the tool, in metres.</summary>
    public const float DockRadius = 0.095f;

    /// <summary>Of the can standing in its dock, from the dock's underside, in metres.</summary>
    public const float Height = 0.2f;

    private const float CanPoseInterval = 0.05f;

    private static readonly PropertyId BaseColorId = "_BaseColor";

    private CanMotion _motion = null!;
    private InputInteractor? _hand;
    private InputInteractor? _dockingHand;
    private InputInteractor? _pendingInteractor;
    private double _nextCanPose;
    private bool _isWorkingMenu;

    /// <summary>Never raised: the sketch has no checkpoints that could be pending.</summary>
    public event Action? BeforeUndo
    {
        add { }
        remove { }
    }

    public required Transform Can { get; init; }

    public required Transform Dock { get; init; }

    public required SketchTool SketchTool { get; init; }

    public SketchNetworkSync? Sync { get; init; }

    /// <summary>What a hand grips to take the docked can.</summary>
    public required Interactable RootInteractable { get; init; }

    /// <summary>The parts of the model that show the colour of the paint.</summary>
    public IReadOnlyList<Renderer> PaintedParts { get; init; } = [];

    public Vector3 GripLocalPosition { get; init; } = new(0, 0, 0.05f);

    public Vector3 GripLocalEuler { get; init; }

    /// <summary>The seconds that the can takes between dock and hand.</summary>
    public float CanMoveDuration { get; init; } = 0.25f;

    /// <summary>From 0, the held can keeps its size, to 1, it grows with the user.</summary>
    public float CanScaleInfluence { get; init; } = 0.2f;

    /// <summary>The colour in which this device shows the whole sketch.</summary>
    [ShowInApp("MainMenu", "color", WidthPercent = 100)]
    public Color SketchColor
    {
        get;
        set
        {
            field = value;
            if (IsAwake)
            {
                ApplyColor();
            }
        }
    } = new(1, 0.92156863f, 0.015686275f);

    public bool IsEquipped => _hand is not null;

    public Component OwnerComponent => this;

    [ShowInApp("MainMenu", "undo", Order = 20, IconCodePoint = "e166", Placement = AppPlacement.QuickAction)]
    public void Undo()
    {
        if (SketchNetworkSync.HasSession)
        {
            Sync?.RequestUndo();
        }
        else
        {
            SketchTool.UndoStroke();
        }
    }

    [ShowInApp("MainMenu", "redo", Order = 21, IconCodePoint = "e15a", Placement = AppPlacement.QuickAction)]
    public void Redo()
    {
        if (SketchNetworkSync.HasSession)
        {
            Sync?.RequestRedo();
        }
        else
        {
            SketchTool.RedoStroke();
        }
    }

    /// <summary>Does nothing: each stroke is a step by itself, and moving the dock is none.</summary>
    public void Add()
    {
    }

    protected override void OnAwake()
    {
        _motion = new CanMotion(Can, CanMoveDuration, CanScaleInfluence);
        _motion.MoveTo(Dock, Pose.Identity, atOnce: true);
        ApplyColor();
    }

    protected override void OnEnable()
    {
        Sync?.DrawerChanged += OnDrawerChanged;
        Sync?.CanPoseChanged += OnCanPoseChanged;
    }

    protected override void OnDisable()
    {
        Sync?.DrawerChanged -= OnDrawerChanged;
        Sync?.CanPoseChanged -= OnCanPoseChanged;
        PutBack();
        _dockingHand = null;
        OfferCan(true);
    }

    // A can in a hand is no descendant, and would be left behind.
    protected override void OnDestroy() => Can.SceneObject.Destroy();

    protected override void OnUpdate()
    {
        if (_dockingHand is { SelectInput.IsPressed: false })
        {
            _dockingHand = null;
            OfferCan(true);
        }

        if (_hand is null)
        {
            TryPickUp();
        }
        else if (!_hand.IsActiveAndEnabled || _hand.SelectInput.WasPressedThisFrame)
        {
            PutBack();
        }
        else
        {
            Hold(_hand);
        }
    }

    protected override void OnLateUpdate() => _motion.Update(IsEquipped);

    private void ApplyColor()
    {
        SketchTool.Color = SketchColor;
        foreach (var part in PaintedParts)
        {
            part.Overrides.SetColor(BaseColorId, SketchColor);
        }
    }

    // The colliders go too, or they would catch paint where the can no longer is.
    private void OfferCan(bool isOffered)
    {
        RootInteractable.Enabled = isOffered;
        RootInteractable.Colliders.ForEach(collider => collider.Enabled = isOffered);
    }

    private void TryPickUp()
    {
        var hovering = RootInteractable.HoveringInteractors;
        for (var i = 0; i < hovering.Count; i++)
        {
            if (hovering[i] is InputInteractor { SelectInput.WasPressedThisFrame: true } hand)
            {
                PickUp(hand);
                return;
            }
        }
    }

    private void PickUp(InputInteractor hand)
    {
        if (Sync is null || !SketchNetworkSync.HasSession)
        {
            Equip(hand);
        }
        else if (Sync is { IsSpawned: true, HasDrawer: false })
        {
            _pendingInteractor = hand;
            Sync.RequestDraw((byte)hand.Handedness);
        }
    }

    private void OnDrawerChanged()
    {
        if (Sync is not { IsSpawned: true })
        {
            return;
        }

        var asked = _pendingInteractor;
        _pendingInteractor = null;
        if (!Sync.IsLocalDrawer)
        {
            PutBack();
        }
        else if (!IsEquipped)
        {
            var hand = asked is { IsActiveAndEnabled: true } ? asked : FindHand((Handedness)Sync.Hand);

            // While the answer was on its way, the hand may have been lost or have taken another can.
            if (hand is { CarriesTool: false })
            {
                Equip(hand);
            }
            else
            {
                Sync.ReleaseDraw();
            }
        }
    }

    private InputInteractor? FindHand(Handedness side) => InteractionManager.Interactors.OfType<InputInteractor>()
        .FirstOrDefault(hand =>
            hand.Handedness == side && hand.InteractionLayers.Overlaps(RootInteractable.InteractionLayers));

    private void OnCanPoseChanged(CanPose pose)
    {
        if (pose.Scale > 0)
        {
            _motion.Follow(pose);
        }
    }

    private void Equip(InputInteractor hand)
    {
        (_hand, _dockingHand, hand.CarriesTool) = (hand, null, true);
        _motion.MoveTo(hand.Transform, new Pose(GripLocalPosition, Quaternion.Euler(GripLocalEuler)));
        OfferCan(false);
        SketchTool.IconHitActive = true;
        SketchTool.SetSprayAllowed(true);

        // Paint lands where the hand's ray does, which with a mouse is under the cursor.
        SketchTool.SetAim((hand as IRayProvider)?.RayOrigin ?? hand.Transform);
    }

    private void Hold(InputInteractor hand)
    {
        // A click on a menu is not meant for the wall behind it.
        var trigger = hand.ActivateInput;
        _isWorkingMenu = trigger.WasPressedThisFrame ? hand.Hovered is { IsMenu: true } : _isWorkingMenu;
        SketchTool.SetSpraying(trigger.IsPressed && !_isWorkingMenu);

        if (Clock.RealTime >= _nextCanPose)
        {
            _nextCanPose = Clock.RealTime + CanPoseInterval;
            Sync?.PublishCanPose(new CanPose(Can.Position, Can.Rotation, MathF.Abs(Can.WorldScale.X)));
        }
    }

    private void PutBack()
    {
        // This submits the last stroke, which must reach the server before the lock is given back.
        SketchTool.SetSprayAllowed(false);
        SketchTool.SetAim(null);
        SketchTool.IconHitActive = false;
        if (!Can.SceneObject.IsBeingDestroyed && !Dock.SceneObject.IsBeingDestroyed)
        {
            _motion.MoveTo(Dock, Pose.Identity, atOnce: !IsActiveAndEnabled);
        }

        var (hand, hasClaim) = (_hand, IsEquipped || _pendingInteractor is not null);
        (_hand, _pendingInteractor) = (null, null);
        if (hand is not null)
        {
            hand.CarriesTool = false;

            // The press that puts the can back must not take it again.
            _dockingHand = hand.SelectInput.IsPressed ? hand : null;
            OfferCan(_dockingHand is null);
        }

        if (hasClaim)
        {
            Sync?.ReleaseDraw();
        }
    }
}
