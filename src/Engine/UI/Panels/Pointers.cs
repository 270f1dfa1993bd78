namespace Engine.UI;

/// <summary>Turns what pointers do on a panel into events, hover and press states, captures and clicks.</summary>
public sealed class Pointers
{
    private const double MultiClickSeconds = 0.4;
    private const float MultiClickDistance = 6;

    private readonly Panel _panel;
    private readonly Dictionary<int, Pointer> _pointers = [];
    private readonly PointerMoveEvent _move = new();

    internal Pointers(Panel panel) => _panel = panel;

    /// <summary>The modifier keys that the next events report.</summary>
    public KeyModifiers Modifiers { get; set; }

    /// <summary>Whether a press that began on an element is still held.</summary>
    public bool IsPressed(int id) => _pointers.GetValueOrDefault(id)?.Pressed is not null;

    public void Move(int id, Vector2 position)
    {
        var pointer = Locate(id, position);
        Send(_move, pointer, pointer.Target);
    }

    public void Press(int id, Vector2 position, PointerButton button = PointerButton.Primary)
    {
        var pointer = Locate(id, position);
        if (pointer.IsDown)
        {
            return;
        }

        var isRepeat = Clock.RealTime - pointer.PressTime <= MultiClickSeconds
            && Vector2.Distance(position, pointer.PressPosition) <= MultiClickDistance;
        pointer.ClickCount = isRepeat ? pointer.ClickCount + 1 : 1;
        (pointer.IsDown, pointer.Button, pointer.PressTime, pointer.PressPosition) =
            (true, button, Clock.RealTime, position);

        var target = pointer.Target;
        SetPressed(pointer, target);
        _panel.Focus.MoveToPressed(target);
        Send(new PointerDownEvent(), pointer, target);
    }

    public void Release(int id, Vector2 position, PointerButton button = PointerButton.Primary)
    {
        var pointer = Locate(id, position);
        if (!pointer.IsDown || pointer.Button != button)
        {
            return;
        }

        pointer.IsDown = false;
        var clicked = button == PointerButton.Primary ? pointer.Pressed : null;
        var released = _panel.Pick(position);
        while (clicked is not null && !clicked.Contains(released))
        {
            clicked = clicked.VisualParent;
        }

        SetPressed(pointer, null);
        Send(new PointerUpEvent(), pointer, pointer.Target);
        Capture(id, null);
        Send(new ClickEvent(), pointer, clicked);
        if (id != PointerIds.Mouse)
        {
            Leave(id);
        }
    }

    /// <summary>
    /// Ends a press for the element that had it, without a click, as when a drag turns out to be a scroll.
    /// The pointer stays down and may be captured afterwards.
    /// </summary>
    public void CancelPress(int id)
    {
        var pointer = Of(id);
        var target = pointer.Captor ?? pointer.Pressed;
        SetPressed(pointer, null);
        Send(new PointerCancelEvent(), pointer, target);
        Capture(id, null);
    }

    /// <summary>The pointer is gone from the panel; a press of it is cancelled.</summary>
    public void Leave(int id)
    {
        var pointer = Of(id);
        if (pointer.IsDown)
        {
            CancelPress(id);
        }

        (pointer.IsDown, pointer.IsPresent) = (false, false);
        SetHovered(pointer, null);
    }

    /// <inheritdoc cref="WheelEvent.Notches"/>
    public void Scroll(Vector2 position, Vector2 notches)
    {
        var pointer = Locate(PointerIds.Mouse, position);
        Send(new WheelEvent { Notches = notches }, pointer, pointer.Target);
    }

    public Element? CaptorOf(int id) => _pointers.GetValueOrDefault(id)?.Captor;

    internal void Capture(int id, Element? captor)
    {
        var pointer = Of(id);
        var previous = pointer.Captor;
        pointer.Captor = captor;
        if (previous != captor)
        {
            Send(new PointerCaptureLostEvent(), pointer, previous);
        }
    }

    /// <summary>Elements may have moved under pointers that rest.</summary>
    internal void RefreshHover()
    {
        foreach (var pointer in _pointers.Values)
        {
            if (pointer.IsPresent)
            {
                Locate(pointer.Id, pointer.Position);
            }
        }
    }

    /// <summary>Lets go of an element that is leaving the panel; those inside it have left already.</summary>
    internal void Forget(Element element)
    {
        foreach (var pointer in _pointers.Values)
        {
            pointer.Hovered = pointer.Hovered == element ? element.VisualParent : pointer.Hovered;
            pointer.Pressed = pointer.Pressed == element ? element.VisualParent : pointer.Pressed;
            if (pointer.Captor == element)
            {
                Capture(pointer.Id, null);
            }
        }

        element.SetState(PseudoStates.Hover | PseudoStates.Active, false);
    }

    private Pointer Of(int id) =>
        _pointers.TryGetValue(id, out var pointer) ? pointer : _pointers[id] = new Pointer(id);

    private Pointer Locate(int id, Vector2 position)
    {
        var pointer = Of(id);
        pointer.Delta = pointer.IsPresent ? position - pointer.Position : Vector2.Zero;
        (pointer.Position, pointer.IsPresent) = (position, true);

        // While an element holds the pointer, nothing outside it lights up.
        var hit = _panel.Pick(position);
        SetHovered(pointer, pointer.Captor?.Contains(hit) == false ? null : hit);
        return pointer;
    }

    private void SetHovered(Pointer pointer, Element? hovered)
    {
        var previous = pointer.Hovered;
        if (previous == hovered)
        {
            return;
        }

        pointer.Hovered = hovered;
        RefreshStates(previous);
        RefreshStates(hovered);
        for (var left = previous; left is not null && !left.Contains(hovered); left = left.VisualParent)
        {
            if (left.Handles<PointerLeaveEvent>())
            {
                Send(new PointerLeaveEvent(), pointer, left);
            }
        }

        Enter(hovered);

        void Enter(Element? entered)
        {
            if (entered is null || entered.Contains(previous))
            {
                return;
            }

            Enter(entered.VisualParent);
            if (entered.Handles<PointerEnterEvent>())
            {
                Send(new PointerEnterEvent(), pointer, entered);
            }
        }
    }

    private void SetPressed(Pointer pointer, Element? pressed)
    {
        var previous = pointer.Pressed;
        pointer.Pressed = pressed;
        RefreshStates(previous);
        RefreshStates(pressed);
    }

    private void RefreshStates(Element? start)
    {
        for (var element = start; element is not null; element = element.VisualParent)
        {
            var (isHovered, isActive) = (false, false);
            foreach (var pointer in _pointers.Values)
            {
                isHovered |= element.Contains(pointer.Hovered);
                isActive |= element.Contains(pointer.Pressed);
            }

            element.SetState(PseudoStates.Hover, isHovered);
            element.SetState(PseudoStates.Active, isActive);
        }
    }

    private void Send(PointerEvent e, Pointer pointer, Element? target)
    {
        (e.PointerId, e.Position, e.Delta, e.Modifiers) = (pointer.Id, pointer.Position, pointer.Delta, Modifiers);
        (e.Button, e.IsPressed, e.ClickCount) = (pointer.Button, pointer.IsDown, pointer.ClickCount);
        target?.Send(e);
    }

    private sealed class Pointer(int id)
    {
        public int Id => id;

        public Vector2 Position { get; set; }

        public Vector2 Delta { get; set; }

        public bool IsPresent { get; set; }

        public bool IsDown { get; set; }

        public PointerButton Button { get; set; }

        public double PressTime { get; set; } = double.NegativeInfinity;

        public Vector2 PressPosition { get; set; }

        public int ClickCount { get; set; }

        public Element? Hovered { get; set; }

        public Element? Pressed { get; set; }

        public Element? Captor { get; set; }

        public Element? Target => Captor ?? Hovered;
    }
}
