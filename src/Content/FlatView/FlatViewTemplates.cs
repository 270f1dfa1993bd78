/*
 * Builds the flat-screen rig: a camera, the view that moves it, and a selector that brings up a
 * gizmo with its own cursor. One FlatControls is made per rig and handed to the input map, the
 * view, the selector and the gizmo, so all of them read the same input.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Mirendo.SharedUI;
using Runtime;
using Runtime.Player;

namespace Content;

/// <summary>The flat-screen view, which exists only while the user is in it.</summary>
public static class FlatViewTemplates
{
    // Slow enough to stop in a doorway.
    private const float MoveSpeed = 3;
    private const float RunSpeed = 14;

    private const int OverTheHeadset = 1;
    private const int CursorOrder = 100;

    /// <summary>
    /// The recipe must run after the static properties are set: by way of Gizmo it reads Cursor,
    /// which is initialised further down.
    /// </summary>
    public static Template Rig { get; } = new("Flat-screen rig", root =>
    {
        var controls = new FlatControls();
        var view = root.AddChild("View");
        view.Add(new InputMap { Actions = controls.All });
        // The initialiser runs first, so the selector is already on the object when the CameraView
        // joins it.
        view.Add(new CameraView
        {
            Controls = controls,
            MoveSpeed = MoveSpeed,
            RunSpeed = RunSpeed,
            Camera = root.AddChild("Camera")
                .Add(new Camera { Order = OverTheHeadset, CullingMask = ~LayerMask.Of(Layers.Rig) }),
            Selector = view.Add(new CameraSelector
            {
                SelectInput = controls.Select,
                DeselectInput = controls.Deselect,
                GizmoTemplate = Gizmo(controls),
                RaycastLayerMask = ~LayerMask.Of(Layers.UI, Layers.XRay, Layers.Rig),
            }),
        });
    });

    private static Template Cursor { get; } = new("Gizmo cursor", root =>
    {
        root.Add(new Document { IsOnScreen = true, Order = CursorOrder, Theme = Theme.Sheet });
        root.Add<GizmoCursor>();
    });

    /// <summary>
    /// A method rather than a property, because each gizmo must hold the controls of its own rig.
    /// </summary>
    private static Template Gizmo(FlatControls controls) => new("Gizmo", root =>
    {
        // The selector's raycast mask leaves this layer out.
        root.Layer = Layers.UI;
        root.Add(new CameraGizmo { Handles = GizmoModel.AddTo(root), CursorTemplate = Cursor, Controls = controls });
    });
}
