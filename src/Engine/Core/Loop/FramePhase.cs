namespace Engine;

/// <summary>The moments of a frame at which engine services work, in the order in which they come.</summary>
public enum FramePhase
{
    /// <summary>Window events and devices are read.</summary>
    Input,

    /// <summary>Input actions fire, now that every device is up to date.</summary>
    Actions,

    /// <summary>Arrived messages are handled.</summary>
    NetworkReceive,

    /// <summary>Once per fixed step, after the components' fixed updates: zero or more times a frame.</summary>
    Physics,

    /// <summary>After the last fixed step, before the components' updates.</summary>
    BeforeUpdate,

    /// <summary>Between the components' updates and their late updates.</summary>
    Animation,

    /// <summary>After the late updates: what changed is sent.</summary>
    NetworkSend,

    /// <summary>Interface panels are laid out and painted.</summary>
    Interface,

    Render,

    /// <summary>After the end-of-frame waits, which can still read the picture.</summary>
    Present,
}
