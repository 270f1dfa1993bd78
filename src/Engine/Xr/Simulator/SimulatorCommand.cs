namespace Engine.Xr;

/// <summary>What a key or a mouse button can do in the <see cref="DesktopSimulator"/>.</summary>
public enum SimulatorCommand
{
    /// <summary>A stick: walks over the floor.</summary>
    Walk,

    /// <summary>An axis: sinks and rises.</summary>
    Rise,

    Run,

    /// <summary>While held, the mouse turns the head.</summary>
    Look,

    /// <summary>A stick: turns the head.</summary>
    Turn,

    /// <summary>Presses the grip or the trigger, whichever suits the thing under the cursor.</summary>
    Use,

    /// <summary>Notches of a wheel.</summary>
    Scroll,

    /// <summary>An axis: tilts the active hand's stick sideways.</summary>
    Rotate,

    /// <summary>While held, the fingertip presses the menu under the cursor.</summary>
    Poke,

    /// <summary>Gives the cursor to the other hand. A hand that holds something keeps its hold.</summary>
    SwitchHand,

    /// <summary>
    /// While held, both hands press the binding's buttons; the mouse moves them and the wheel spreads them.
    /// </summary>
    MoveBothHands,

    /// <summary>Turns the idle hand's palm to the face, or back.</summary>
    ShowPalm,

    /// <summary>While held, the headset is not worn and the hands are lost.</summary>
    LiftHeadset,

    /// <summary>Presses the binding's buttons on its hand.</summary>
    Press,
}
