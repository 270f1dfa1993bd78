using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Utils;

namespace Runtime.Player;

/// <summary>
/// Shares the mouse cursor among those who capture it for a drag. A confined cursor wraps around the edges of the
/// screen, so that the drag can go on for ever.
/// </summary>
public static class CursorManager
{
    private static readonly Dictionary<Component, State> Visibility = [];

    private static WrappingAxis _horizontal;
    private static WrappingAxis _vertical;

    /// <summary>In every state but <see cref="None"/> the cursor is hidden; the earlier outranks the later.</summary>
    public enum State
    {
        None = CursorLock.None,
        Locked = CursorLock.Locked,
        Confined = CursorLock.Confined,
        Hidden,
    }

    public static State LockState { get; private set; }

    /// <summary>This frame's movement of a captured cursor in whole pixels; zero while it is locked.</summary>
    public static Vector2 Delta { get; private set; }

    public static Vector2 Position => Mouse.Position;

    public static void Init()
    {
        App.EarlyUpdate -= Measure;
        Visibility.Clear();
        (LockState, Delta) = (State.None, default);
    }

    public static void Warp(Vector2 position) => Mouse.Warp(position);

    /// <summary>
    /// Files a request, which wins as the newest, or withdraws it with <see cref="State.None"/>, after which the
    /// highest of the others holds.
    /// </summary>
    /// <returns>Whether the cursor is free now.</returns>
    public static bool SetVisibility(Component owner, State state)
    {
        if (state == State.None)
        {
            Visibility.Remove(owner);
            state = Visibility.Values.DefaultIfEmpty().Min();
        }
        else
        {
            Visibility[owner] = state;
        }

        if (state != LockState)
        {
            Enter(state);
        }

        return LockState == State.None;
    }

    private static void Enter(State state)
    {
        App.EarlyUpdate -= Measure;
        if (state != State.None)
        {
            App.EarlyUpdate += Measure;
        }

        (LockState, Delta) = (state, default);
        (_horizontal, _vertical) = (new WrappingAxis(Position.X), new WrappingAxis(Position.Y));
        Mouse.IsCursorVisible = state == State.None;
        if (state != State.Hidden)
        {
            Mouse.CursorLock = (CursorLock)state;
        }
    }

    private static void Measure()
    {
        if (LockState == State.Locked)
        {
            return;
        }

        var position = Vector2.Round(Position);
        Delta = new Vector2(_horizontal.MoveTo(position.X), _vertical.MoveTo(position.Y));
        if (LockState == State.Confined)
        {
            var wrapped = new Vector2(_horizontal.Wrap(Screen.Width), _vertical.Wrap(Screen.Height));
            if (wrapped != position)
            {
                Warp(wrapped);
            }
        }
    }

    private struct WrappingAxis(float start)
    {
        private const int EdgePixels = 1;
        private const int LandingPixels = 2;

        private float _last = MathF.Round(start);

        // -1 or 1. That edge does not wrap again until the cursor has crossed the middle, since a warp may land late.
        private int _spentEdge;

        public float MoveTo(float position)
        {
            (var delta, _last) = (position - _last, position);
            return delta;
        }

        /// <summary>Where the cursor belongs. The next movement is measured as if the screen went on.</summary>
        public float Wrap(int size)
        {
            var edge = _last <= EdgePixels ? -1 : _last >= size - EdgePixels ? 1 : 0;
            if (edge != 0 && edge != _spentEdge)
            {
                (_spentEdge, _last) = (edge, _last - edge * size);
                return edge < 0 ? size - LandingPixels : LandingPixels;
            }

            _spentEdge = MathF.Abs(_last - size / 2) < size / 4 ? 0 : _spentEdge;
            return _last;
        }
    }
}
