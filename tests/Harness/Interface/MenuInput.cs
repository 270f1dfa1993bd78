using Engine;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;

namespace Harness;

/// <summary>
/// Works the documents in space through the real ray: with the mouse in the simulator, with the right hand of a
/// <see cref="ScriptedDevice"/>. Every action waits for its element to show, and scrolls it into view.
/// </summary>
/// <remarks>
/// A path is an element's name, after any names of its ancestors or of its document's object: "Stay", "Quit/Stay".
/// Of several matches, the first on the nearest document is taken.
/// </remarks>
public static class MenuInput
{
    private const int DragSteps = 4;
    private const int MostFramesToSettle = 200;
    private const float SettledPoints = 0.25f;

    private static readonly Vector2 Middle = new(0.5f);

    /// <summary>The element that a user can see now, or null.</summary>
    public static Element? FindShown(string path)
    {
        var names = path.Split('/');
        var eye = XrOrigin.Current?.Head.Position ?? default;
        return Scene.Main.FindAll<Document>()
            .Where(document => document.SceneObject.Find<MeshCollider>() is { Enabled: true, Mesh: not null })
            .OrderBy(document => Vector3.Distance(eye, document.Transform.Position))
            .SelectMany(document => Matches(
                document.Panel.Root,
                names[0] == document.SceneObject.Name && names.Length > 1 ? names[1..] : names))
            .FirstOrDefault(element =>
                element is { Layout: { Width: > 0, Height: > 0 }, ComputedStyle.Visibility: Visibility.Visible });
    }

    /// <summary>Where a place on an element lies in the world.</summary>
    /// <param name="place">As shares of the element's size from its top left; its middle by default.</param>
    public static Vector3 WorldPointOf(Element element, Vector2? place = null)
    {
        var (panel, quad) = (element.Panel!, element.Panel!.Document!.SceneObject);
        var share = PanelPointOf(element, place) / panel.Size;
        var mesh = quad.Get<MeshCollider>().Mesh!;
        var fromCorner = new Vector2(share.X, 1 - share.Y) - mesh.Uv0[0];
        return quad.Transform.TransformPoint(mesh.Positions[0] + new Vector3(fromCorner, 0));
    }

    extension(TestEngine engine)
    {
        public Element WaitForShown(string path)
        {
            engine.StepUntil(() => FindShown(path) is not null, $"\"{path}\" to show");
            return FindShown(path)!;
        }

        /// <summary>Rests the ray on an element. It fails if something else is in the way.</summary>
        public Element HoverOver(string path, Vector2? place = null) =>
            engine.HoverOver(engine.WaitForShown(path), place);

        /// <inheritdoc cref="HoverOver(TestEngine, string, Vector2?)"/>
        public Element HoverOver(Element element, Vector2? place = null)
        {
            // Documents glide and bars unfold, so the aim is corrected until the element lies under it.
            for (var frame = 0; frame < MostFramesToSettle; frame++)
            {
                for (var ancestor = element.VisualParent; ancestor is not null; ancestor = ancestor.VisualParent)
                {
                    (ancestor as ScrollView)?.ScrollTo(element);
                }

                engine.Step();
                var (before, world) = (PanelPointOf(element, place), WorldPointOf(element, place));
                engine.AimAt(world);
                var metresPerPoint = element.Panel!.Document!.Transform.WorldScale.X / element.Panel.Size.X;
                if (before == PanelPointOf(element, place)
                    && Vector3.Distance(world, WorldPointOf(element, place)) < SettledPoints * metresPerPoint
                    && element.Contains(element.Panel.Pick(before))
                    && element.Panel.Document.SceneObject.Get<Interactable>().IsHovered)
                {
                    return element;
                }
            }

            throw new InvalidOperationException($"The ray cannot reach {element}.");
        }

        public void ClickOn(string path, Vector2? place = null) => engine.ClickOn(engine.WaitForShown(path), place);

        public void ClickOn(Element element, Vector2? place = null)
        {
            engine.HoverOver(element, place);
            engine.SetPressed(true);
            engine.SetPressed(false);
        }

        /// <summary>Drags between two places, as shares of the element's size; the second may lie outside it.</summary>
        public void DragOn(string path, Vector2 from, Vector2 to)
        {
            var element = engine.HoverOver(path, from);
            var (start, end) = (WorldPointOf(element, from), WorldPointOf(element, to));
            engine.SetPressed(true);
            for (var step = 1; step <= DragSteps; step++)
            {
                engine.AimAt(Vector3.Lerp(start, end, (float)step / DragSteps));
            }

            engine.SetPressed(false);
        }

        /// <summary>Turns the wheel over an element; positive is down.</summary>
        public void ScrollOn(string path, float notches)
        {
            engine.HoverOver(path);
            if (XrSystem.Device is ScriptedDevice device)
            {
                device.Right.Scroll(-notches);
            }
            else
            {
                engine.TurnWheel(-notches);
            }

            engine.Step();
        }

        /// <summary>Clicks into a field, replaces its text from the real keyboard, and ends with Enter.</summary>
        public void TypeInto(string path, string text)
        {
            var element = engine.WaitForShown(path);
            engine.ClickOn(element.Get<TextField>().Input);
            WithControl(Key.A);
            engine.Tap(Key.Backspace);
            engine.Type(text);
            WithControl(Key.Enter);

            void WithControl(Key key)
            {
                engine.Press(Key.Control);
                engine.Tap(key);
                engine.Release(Key.Control);
            }
        }

        /// <summary>Points the ray at a point of the world.</summary>
        public void AimAt(Vector3 worldPoint)
        {
            if (XrSystem.Device is ScriptedDevice device)
            {
                device.Right.AimAt(worldPoint);
            }
            else
            {
                engine.PointAt(worldPoint, (XrSystem.Device as DesktopSimulator)?.CursorCamera);
            }

            engine.Step();
        }

        /// <summary>Works the button that clicks a menu: the trigger, or the left mouse button.</summary>
        public void SetPressed(bool isPressed)
        {
            switch (XrSystem.Device, isPressed)
            {
                case (ScriptedDevice device, true):
                    device.Right.Press(HandButtons.Trigger);
                    break;
                case (ScriptedDevice device, false):
                    device.Right.Release(HandButtons.Trigger);
                    break;
                case (_, true):
                    engine.Press(MouseButton.Left);
                    break;
                default:
                    engine.Release(MouseButton.Left);
                    break;
            }

            engine.Step();
        }
    }

    private static Vector2 PanelPointOf(Element element, Vector2? place) =>
        element.LocalToPanel(element.Layout.Size * (place ?? Middle));

    private static IEnumerable<Element> Matches(Element scope, string[] names) =>
        names is [] ? [scope] : scope.FindAll<Element>(names[0]).SelectMany(found => Matches(found, names[1..]));
}
