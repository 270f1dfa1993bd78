using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>
/// A ".comp" file in the content's "Shaders" folder, with one "#pragma kernel" for each of its kernels.
/// </summary>
public sealed class ComputeShader
{
    private readonly ShaderSource _source;
    private readonly string[] _kernels;

    private ComputeShader(ShaderSource source)
    {
        _source = source;
        _kernels = [.. source.Pragmas.Where(words => words is ["kernel", _]).Select(words => words[1])];
    }

    public string Name => _source.Name;

    /// <summary>The values of uniforms, samplers, images and storage blocks, for all kernels.</summary>
    public PropertyBlock Properties { get; } = new();

    /// <summary>A new instance, with properties of its own.</summary>
    public static ComputeShader Load(string name) =>
        new(ShaderSource.Find(name, ".comp")
            ?? throw new FileNotFoundException($"There is no compute shader '{name}'."));

    public int FindKernel(string name) =>
        Array.IndexOf(_kernels, name) is >= 0 and var kernel
            ? kernel
            : throw new ArgumentException($"The compute shader '{Name}' has no kernel '{name}'.", nameof(name));

    /// <summary>Runs that many work groups. Whatever the device does next sees their results.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY = 1, int groupsZ = 1)
    {
        using var scope = GraphicsDevice.Enter();
        var device = scope.Device;
        var program = device.Programs.ForKernel(_source, _kernels[kernel])
            ?? throw new InvalidOperationException($"The compute shader '{Name}' does not compile.");
        device.Drawer.Forget();
        program.Use(null, Properties);
        device.Gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        device.Gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
    }
}
