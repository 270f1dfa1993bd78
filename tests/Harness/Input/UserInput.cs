using Engine.Graphics;
using Engine.Windowing;

namespace Harness;

/// <summary>Works mouse and keyboard as a user would, and steps until the engine has seen all of it.</summary>
public static class UserInput
{
    extension(TestEngine engine)
    {
        public void Press(Key key) => engine.Deliver(() => InputQueue.Press(key));

        public void Release(Key key) => engine.Deliver(() => InputQueue.Release(key));

        public void Press(MouseButton button) => engine.Deliver(() => InputQueue.Press(button));

        public void Release(MouseButton button) => engine.Deliver(() => InputQueue.Release(button));

        public void Tap(Key key)
        {
            engine.Press(key);
            engine.Release(key);
        }

        public void Click(MouseButton button = MouseButton.Left)
        {
            engine.Press(button);
            engine.Release(button);
        }

        public void Type(string text) => engine.Deliver(() => InputQueue.Type(text));

        public void TurnWheel(float notches) => engine.Deliver(() => InputQueue.TurnWheel(notches));

        /// <summary>In pixels, y upwards.</summary>
        public void MoveMouseBy(float x, float y) =>
            engine.Deliver(() => InputQueue.MoveMouse(Mouse.Position + new Vector2(x, y), new Vector2(x, y)));

        /// <summary>Puts the cursor where a camera, the main one by default, shows the point.</summary>
        public void PointAt(Vector3 worldPoint, Camera? camera = null)
        {
            var offset = (camera ?? Camera.Main!).WorldToScreenPoint(worldPoint).AsVector2() - Mouse.Position;
            engine.MoveMouseBy(offset.X, offset.Y);
        }

        private void Deliver(Action enqueue)
        {
            enqueue();
            while (!InputQueue.IsEmpty)
            {
                engine.Step();
            }
        }
    }
}
