using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>A linked program, which fetches the values of its uniforms from property blocks by name.</summary>
internal sealed unsafe class GpuProgram
{
    private static readonly Texture2D White =
        new Texture2D(1, 1, isSrgb: false) { BelongsToPipeline = true }.Fill((_, _) => Color.White);

    private readonly Device _device;
    private readonly GL _gl;
    private readonly List<Uniform> _uniforms = [];
    private readonly Dictionary<int, Uniform> _uniformsById = [];
    private readonly List<PropertyId> _buffers = [];

    public GpuProgram(Device device, uint name, PropertyBlock? declared)
    {
        (_device, _gl, Name) = (device, device.Gl, name);
        ObjectToWorld = _gl.GetUniformLocation(name, nameof(ObjectToWorld));
        Lamps = _gl.GetUniformLocation(name, nameof(Lamps));
        device.State.UseProgram(name);
        FindUniforms(declared);
        FindBuffers();
    }

    public uint Name { get; }

    /// <summary>
    /// The locations of the two uniforms that are set for each draw; -1 if the program has no use for one.
    /// </summary>
    public int ObjectToWorld { get; }

    public int Lamps { get; }

    /// <summary>
    /// Makes the program current, with each value from the first block that has it, else from the globals.
    /// </summary>
    public void Use(PropertyBlock? overrides, PropertyBlock properties)
    {
        _device.State.UseProgram(Name);
        foreach (var uniform in _uniforms)
        {
            Upload(uniform, Find(uniform.Id, overrides, properties));
        }

        BindBuffers(overrides, properties);
    }

    /// <summary>
    /// Like <see cref="Use"/> right after it was called with the same material properties and other overrides: only
    /// what either block of overrides sets can differ, which spares a scene of many renderers, each with light of its
    /// own, a search through every uniform in every draw.
    /// </summary>
    public void UseOtherOverrides(PropertyBlock? previous, PropertyBlock? overrides, PropertyBlock properties)
    {
        _device.State.UseProgram(Name);
        UploadSetIn(overrides, overrides, properties);

        // Renderers lit alike set the same properties in the same order, and then each that the last one set has just
        // had its new value; only when they differ can one of the last one's be left to undo.
        if (previous is not null && (overrides is null || !overrides.SetsTheSameAs(previous)))
        {
            UploadSetIn(previous, overrides, properties);
        }

        BindBuffers(overrides, properties);
    }

    private void UploadSetIn(PropertyBlock? block, PropertyBlock? overrides, PropertyBlock properties)
    {
        for (var i = 0; i < (block?.Count ?? 0); i++)
        {
            var id = block!.IdAt(i);
            if (_uniformsById.TryGetValue(id.Value, out var uniform))
            {
                Upload(uniform, Find(id, overrides, properties));
            }
        }
    }

    private void BindBuffers(PropertyBlock? overrides, PropertyBlock properties)
    {
        for (var i = 0; i < _buffers.Count; i++)
        {
            var buffer = Find(_buffers[i], overrides, properties).Reference as ComputeBuffer
                ?? throw new InvalidOperationException($"The shader's buffer '{_buffers[i]}' has not been set.");
            _gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)i, buffer.On(_device).Name);
        }
    }

    private static PropertyValue Find(PropertyId id, PropertyBlock? overrides, PropertyBlock properties) =>
        (overrides is not null && overrides.TryGet(id, out var value))
        || properties.TryGet(id, out value)
        || Shader.Globals.TryGet(id, out value)
            ? value
            : default;

    private void FindUniforms(PropertyBlock? declared)
    {
        var (samplers, images) = (0, 0);
        for (var i = 0u; i < _gl.GetProgram(Name, ProgramPropertyARB.ActiveUniforms); i++)
        {
            var name = _gl.GetActiveUniform(Name, i, out _, out var type);
            var location = _gl.GetUniformLocation(Name, name);
            if (location < 0 || location == ObjectToWorld || location == Lamps || name == "SunShadowMap")
            {
                continue;
            }

            var unit = (GLEnum)type switch
            {
                GLEnum.Sampler2D or GLEnum.Sampler2DShadow or GLEnum.SamplerCube => samplers++,
                GLEnum.Image2D => images++,
                _ => -1,
            };
            if (unit >= 0)
            {
                _gl.Uniform1(location, unit);
            }

            var isColor = declared is not null && declared.TryGet(name, out var value) && value.IsColor;
            var uniform = new Uniform(name, location, (GLEnum)type, unit, isColor);
            _uniforms.Add(uniform);
            _uniformsById[uniform.Id.Value] = uniform;
        }
    }

    private void FindBuffers()
    {
        const int LongestName = 128;
        const ProgramInterface Blocks = ProgramInterface.ShaderStorageBlock;
        _gl.GetProgramInterface(Name, Blocks, ProgramInterfacePName.ActiveResources, out var count);
        for (var i = 0u; i < count; i++)
        {
            _gl.GetProgramResourceName(Name, Blocks, i, LongestName, out _, out string name);
            _gl.ShaderStorageBlockBinding(Name, i, i);
            _buffers.Add(name);
        }
    }

    private void Upload(Uniform uniform, in PropertyValue value)
    {
        switch (uniform.Type)
        {
            case GLEnum.Image2D:
                var image = GpuTexture.Of(
                    _device,
                    value.Reference as RenderTexture
                    ?? throw new InvalidOperationException($"The shader's image '{uniform.Id}' has not been set."));
                _gl.BindImageTexture(
                    (uint)uniform.Unit, image.Name, 0, false, 0, GLEnum.ReadWrite, (GLEnum)image.StorageFormat);
                break;
            case GLEnum.Sampler2D or GLEnum.Sampler2DShadow or GLEnum.SamplerCube:
                var texture = value.Reference is Texture { IsDestroyed: false } given ? given : White;
                _device.State.BindTexture(uniform.Unit, GpuTexture.Of(_device, texture));
                break;
            case GLEnum.FloatMat4:
                var matrix = value.Reference as Matrix4x4? ?? Matrix4x4.Identity;
                _gl.UniformMatrix4(uniform.Location, 1, false, (float*)&matrix);
                break;
            default:
                if (uniform.Last != value.Vector)
                {
                    uniform.Last = value.Vector;
                    UploadNumbers(
                        uniform, uniform.IsColor || value.IsColor ? ((Color)value.Vector).Linear : value.Vector);
                }

                break;
        }
    }

    private void UploadNumbers(Uniform uniform, Vector4 numbers)
    {
        switch (uniform.Type)
        {
            case GLEnum.Float:
                _gl.Uniform1(uniform.Location, numbers.X);
                break;
            case GLEnum.Int or GLEnum.Bool:
                _gl.Uniform1(uniform.Location, (int)numbers.X);
                break;
            case GLEnum.FloatVec2:
                _gl.Uniform2(uniform.Location, numbers.AsVector2());
                break;
            case GLEnum.FloatVec3:
                _gl.Uniform3(uniform.Location, numbers.AsVector3());
                break;
            case GLEnum.FloatVec4:
                _gl.Uniform4(uniform.Location, numbers);
                break;
            default:
                throw new NotSupportedException($"The uniform '{uniform.Id}' is of a type that no property has.");
        }
    }

    private sealed record Uniform(PropertyId Id, int Location, GLEnum Type, int Unit, bool IsColor)
    {
        public Vector4 Last { get; set; }
    }
}
