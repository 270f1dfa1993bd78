using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime;

namespace Window.Tests;

/// <summary>Where things are in the window. All of it runs inside the program.</summary>
internal static class Sight
{
    private const float CloseEnoughPixels = 1.5f;

    /// <summary>In pixels from the top left, as the X server counts.</summary>
    public static Vector2 Cursor => FromTop(Mouse.Position);

    private static Camera Eye => Camera.Main!;

    /// <summary>Null while the element is not there to be used.</summary>
    public static Aim? Of(Element? element)
    {
        if (element is not { Panel: { } panel, IsEnabledInHierarchy: true, Layout.Width: > 0 })
        {
            return null;
        }

        var middle = element.PanelBounds.Center;
        if (element.FindInParents<ScrollView>() is { } view && !view.PanelBounds.Contains(middle))
        {
            var notches = Math.Sign(middle.Y - view.PanelBounds.Center.Y);
            return new Aim(PixelOf(MenuInput.WorldPointOf(view)), IsReached: false, notches);
        }

        var aim = Of(MenuInput.WorldPointOf(element));
        var isHovered = panel.Document!.SceneObject.Get<Interactable>().IsHovered
            && element.Contains(panel.Pick(middle));
        return aim with { IsReached = aim.IsReached && isHovered };
    }

    public static SeenElement PlaceOf(Element element) => new(
        element.PanelBounds.Position,
        element.PanelBounds.Size,
        PixelOf(MenuInput.WorldPointOf(element, Vector2.Zero)),
        PixelOf(MenuInput.WorldPointOf(element, Vector2.One)));

    /// <param name="point">A point of the world.</param>
    /// <param name="holder">The object that the ray must have found there, if it matters.</param>
    public static Aim Of(Vector3 point, SceneObject? holder = null)
    {
        var pixel = PixelOf(point);
        var isHovered = holder?.FindAllInChildren<Interactable>().Any(part => part.IsHovered) ?? true;
        return new Aim(pixel, isHovered && Vector2.Distance(pixel, Cursor) < CloseEnoughPixels);
    }

    /// <summary>Whether the point shows in the window, that many pixels clear of its edges.</summary>
    public static bool IsInWindow(Vector3 point, float marginPixels)
    {
        var pixel = PixelOf(point);
        var size = new Vector2(Screen.Width, Screen.Height);
        return Vector3.Dot(point - Eye.Transform.Position, Eye.Transform.Forward) > 0
            && pixel == Vector2.Clamp(pixel, new Vector2(marginPixels), size - new Vector2(marginPixels));
    }

    /// <summary>Whether a wall or a piece of furniture lies on the line from the eye to the point.</summary>
    public static bool IsHidden(Vector3 point)
    {
        // The point itself lies on a surface, which the line must not be taken to meet.
        const float ShortOfThePoint = 0.05f;

        var eye = Eye.Transform.Position;
        var way = point - eye;
        var solids = new QueryFilter(LayerMask.Of(Layers.Default, Layers.Placeable)) { IgnoreTriggers = true };
        return PhysicsQuery.Raycast(new Ray(eye, way.Normalized), out _, way.Length() - ShortOfThePoint, solids);
    }

    /// <summary>The degrees by which the head must turn right and down to face the point.</summary>
    public static Vector2 TurnTowards(Vector3 point)
    {
        var wanted = Quaternion.LookRotation(point - Eye.Transform.Position).EulerAngles;
        var now = Eye.Transform.Rotation.EulerAngles;
        return new Vector2(float.DeltaAngle(now.Y, wanted.Y), float.DeltaAngle(now.X, wanted.X));
    }

    private static Vector2 PixelOf(Vector3 point) => FromTop(Eye.WorldToScreenPoint(point).AsVector2());

    private static Vector2 FromTop(Vector2 point) => point with { Y = Screen.Height - point.Y };
}
