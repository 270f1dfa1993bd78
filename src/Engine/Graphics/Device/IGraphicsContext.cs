namespace Engine.Graphics;

/// <summary>An OpenGL 4.3 core context, as a window system provides it.</summary>
public interface IGraphicsContext
{
    /// <summary>Whether somebody watches, so that every frame has to be drawn.</summary>
    bool IsVisible { get; }

    nint GetFunction(string name);

    /// <summary>Makes the context current on the calling thread.</summary>
    void Enter();

    /// <summary>Lets go of the context if another thread or another engine may want its turn.</summary>
    void Leave();

    /// <summary>Shows what has been drawn into the default framebuffer.</summary>
    void Present();
}
