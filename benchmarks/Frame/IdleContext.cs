using System.Runtime.InteropServices;
using Engine.Graphics;

namespace Benchmarks;

/// <summary>
/// A real context whose calls that make pixels do nothing, which leaves the engine's own work to be timed.
/// </summary>
internal sealed unsafe class IdleContext(IGraphicsContext real) : IGraphicsContext
{
    public bool IsVisible => false;

    public nint GetFunction(string name) => name switch
    {
        "glClear" => (nint)(delegate* unmanaged<uint, void>)&Clear,
        "glDrawElements" => (nint)(delegate* unmanaged<uint, int, uint, nint, void>)&DrawElements,
        _ => real.GetFunction(name),
    };

    public void Enter() => real.Enter();

    public void Leave() => real.Leave();

    public void Present() => real.Present();

    [UnmanagedCallersOnly]
    private static void Clear(uint mask)
    {
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, nint offset)
    {
    }
}
