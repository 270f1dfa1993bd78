namespace Engine;

/// <summary>A stretch of the main thread's time that <see cref="FrameStages"/> adds up.</summary>
public enum FrameStage
{
    /// <summary>Devices read, input actions fired, arrived messages handled and posted work run.</summary>
    Input,

    /// <summary>The fixed steps: the components' fixed updates and the physics.</summary>
    Physics,

    /// <summary>The components' updates, the frame waits that they resume, and their late updates.</summary>
    Updates,

    /// <summary>What changed is sent.</summary>
    NetworkSend,

    /// <summary>Interface panels laid out and painted.</summary>
    Interface,

    /// <summary>Every camera and the screen drawn, and the warm-up; holds the stages below.</summary>
    Render,

    /// <summary>Within <see cref="Render"/>: the sun's shadow maps gathered and drawn.</summary>
    SunShadows,

    /// <summary>Within <see cref="Render"/>: meshes and textures copied to the device.</summary>
    Uploads,

    /// <summary>Within <see cref="Render"/>: the warm-up's kinds of draw and the renderers it shows.</summary>
    Warming,

    /// <summary>The routines that waited for the frame to be drawn.</summary>
    EndOfFrame,

    /// <summary>The picture handed to the window.</summary>
    Present,

    /// <summary>Continuations run in the rest of the frame's budget, or in the slice that busy work may take.</summary>
    AfterFrame,
}
