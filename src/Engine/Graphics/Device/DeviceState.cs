/*
 * Keeps a copy of the bindings and pass settings last sent to the context, so that a setter whose
 * value matches returns without a driver call. The copy holds only while changes go through here;
 * binding a program, vertex array or shader texture directly would make a later call be skipped
 * wrongly. Deletion counts as a change too, which is why GpuMesh binds vertex array 0 before it
 * deletes its own.
 */
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>Remembers the context's state, so that only changes reach the driver.</summary>
internal sealed class DeviceState
{
    /// <summary>The unit that the lighting include names for the sun's shadow map.</summary>
    public const int ShadowUnit = 15;

    private const int EditingUnit = 14;

    private readonly GL _gl;
    private readonly uint[] _textures = new uint[ShadowUnit + 1];
    /// <summary>
    /// Null equals no real setting, so the first Apply and SetMirrored reach the driver. The zeros
    /// below match what a new context has bound.
    /// </summary>
    private PassState? _pass;
    private bool? _isMirrored;
    private uint _program;
    private uint _vertexArray;

    public DeviceState(GL gl)
    {
        _gl = gl;
        gl.Enable(EnableCap.DepthTest);
        // A mesh without colours has this channel's array disabled, and its vertices then read
        // this constant white.
        gl.VertexAttrib4((uint)GpuMesh.Channel.Color, 1f, 1f, 1f, 1f);
    }

    public void UseProgram(uint program)
    {
        if (_program != program)
        {
            _gl.UseProgram(_program = program);
        }
    }

    public void BindVertexArray(uint vertexArray)
    {
        if (_vertexArray != vertexArray)
        {
            _gl.BindVertexArray(_vertexArray = vertexArray);
        }
    }

    public void BindTexture(int unit, GpuTexture texture)
    {
        if (_textures[unit] != texture.Name)
        {
            _gl.ActiveTexture(TextureUnit.Texture0 + unit);
            _gl.BindTexture(texture.Target, _textures[unit] = texture.Name);
        }
    }

    /// <summary>
    /// Makes the texture the one that texture calls act on, without disturbing those that shaders read.
    /// </summary>
    public void EditTexture(GpuTexture texture)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + EditingUnit);
        _gl.BindTexture(texture.Target, texture.Name);
    }

    /// <summary>
    /// OpenGL may give a deleted name to a new texture, which BindTexture would then take for
    /// already bound. With 7 on units 0 and 3, both entries become 0.
    /// </summary>
    public void ForgetTexture(uint name) => _textures.AsSpan().Replace(name, 0u);

    /// <summary>A mirror turns the front faces, which run clockwise, the other way round.</summary>
    public void SetMirrored(bool isMirrored)
    {
        if (_isMirrored != isMirrored)
        {
            _isMirrored = isMirrored;
            _gl.FrontFace(isMirrored ? FrontFaceDirection.Ccw : FrontFaceDirection.CW);
        }
    }

    public void Apply(PassState pass)
    {
        if (_pass == pass)
        {
            return;
        }

        _pass = pass;
        Switch(EnableCap.CullFace, pass.Cull != PassState.Culling.Off);
        _gl.CullFace(pass.Cull == PassState.Culling.Front ? TriangleFace.Front : TriangleFace.Back);
        _gl.DepthMask(pass.WritesDepth);
        _gl.ColorMask(pass.WritesColor, pass.WritesColor, pass.WritesColor, pass.WritesColor);
        // The depth test stays enabled even for Always, because OpenGL writes no depth while it is
        // disabled.
        _gl.DepthFunc(pass.DepthTest switch
        {
            PassState.Test.Nearer => DepthFunction.Lequal,
            PassState.Test.Farther => DepthFunction.Greater,
            _ => DepthFunction.Always,
        });
        Switch(EnableCap.PolygonOffsetFill, pass.Offset != 0);
        _gl.PolygonOffset(pass.Offset, 2 * pass.Offset);
        Switch(EnableCap.Blend, pass.Blend != PassState.Blending.Off);

        const GLEnum Uncovered = GLEnum.OneMinusSrcAlpha;
        // With a source alpha of 0.25, Alpha mixes 0.25 of the source with 0.75 of the target. The
        // last case takes colours already multiplied by alpha; Off lands there too, without effect
        // since blending is disabled.
        var (source, destination, sourceAlpha, destinationAlpha) = pass.Blend switch
        {
            PassState.Blending.Alpha => (GLEnum.SrcAlpha, Uncovered, GLEnum.One, Uncovered),
            PassState.Blending.Add => (GLEnum.One, GLEnum.One, GLEnum.One, GLEnum.One),
            PassState.Blending.Multiply => (GLEnum.DstColor, GLEnum.Zero, GLEnum.Zero, GLEnum.One),
            _ => (GLEnum.One, Uncovered, GLEnum.One, Uncovered),
        };
        _gl.BlendFuncSeparate(source, destination, sourceAlpha, destinationAlpha);
    }

    private void Switch(EnableCap capability, bool isOn)
    {
        if (isOn)
        {
            _gl.Enable(capability);
        }
        else
        {
            _gl.Disable(capability);
        }
    }
}
