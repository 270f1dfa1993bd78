/*
 * Links OpenGL programs on demand and keeps them, those for render passes in one dictionary and
 * compute kernels in another. ForPass and ForKernel look up a key and, on a miss, put together the
 * defines and pass the stage texts to Link. A failed link is stored as null like any other result,
 * so the next lookup finds it and does not compile again.
 */
using System.Globalization;
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>
/// Compiles each variant of a shader when it is first needed. One that fails is logged once and is null.
/// </summary>
internal sealed class ProgramCache(Device device)
{
    private readonly GL _gl = device.Gl;
    private readonly Dictionary<(int Variant, int Pass, ShaderFeatures, int Keywords), GpuProgram?> _passes = [];
    private readonly Dictionary<(string Shader, string Kernel), GpuProgram?> _kernels = [];
    private readonly Dictionary<uint, string> _descriptions = [];

    /// <summary>The shader and defines that a program of this cache was linked from; for measuring.</summary>
    public string Describe(uint program) =>
        _descriptions.GetValueOrDefault(program) ?? program.ToString(CultureInfo.InvariantCulture);

    public GpuProgram? ForPass(MaterialVariant variant, int pass, ShaderFeatures features)
    {
        var shader = variant.Shader;
        // Drops features the shader does not use, so requests that differ only in those share one
        // program.
        features &= shader.UsedFeatures;
        // Global keywords are part of the key because they change the defines: switching one
        // selects another program, and switching it back finds the earlier one.
        var key = (variant.Id, pass, features, shader.GlobalKeywordBits);
        if (!_passes.TryGetValue(key, out var program))
        {
            // Union keeps a keyword that is set both by the variant and globally from being
            // defined twice.
            string[] defines =
            [
                $"PASS_{shader.Passes[pass]}",
                .. variant.Defines.Union(shader.EnabledGlobalKeywords),
                .. features.Defines,
            ];
            _passes[key] = program = Link(
                shader.Name,
                shader.Defaults,
                (ShaderType.VertexShader, shader.Source.With(["VERTEX", .. defines])),
                (ShaderType.FragmentShader, shader.Source.With(["FRAGMENT", .. defines])));
            if (program is not null)
            {
                _descriptions[program.Name] = $"{shader.Name} {string.Join(' ', defines)}";
            }
        }

        return program;
    }

    public GpuProgram? ForKernel(ShaderSource source, string kernel)
    {
        // The text is not part of the key, so sources with different kernels' code need different
        // names.
        if (!_kernels.TryGetValue((source.Name, kernel), out var program))
        {
            _kernels[(source.Name, kernel)] = program =
                Link(source.Name, null, (ShaderType.ComputeShader, source.With([$"KERNEL_{kernel}"])));
        }

        return program;
    }

    private GpuProgram? Link(string name, PropertyBlock? declared, params (ShaderType Type, string Text)[] stages)
    {
        var (program, complaints) = (_gl.CreateProgram(), "");
        foreach (var (type, text) in stages)
        {
            var stage = _gl.CreateShader(type);
            _gl.ShaderSource(stage, text);
            _gl.CompileShader(stage);
            // Compile status is not checked here: a stage that failed makes the link fail, and
            // only then are the collected logs reported.
            complaints += _gl.GetShaderInfoLog(stage);
            _gl.AttachShader(program, stage);
            // An attached shader is only marked for deletion and goes when its program does.
            _gl.DeleteShader(stage);
        }

        _gl.LinkProgram(program);
        if (_gl.GetProgram(program, ProgramPropertyARB.LinkStatus) != 0)
        {
            return new GpuProgram(device, program, declared);
        }

        Log.Error($"The shader '{name}' does not compile: {complaints}{_gl.GetProgramInfoLog(program)}");
        _gl.DeleteProgram(program);
        return null;
    }
}
