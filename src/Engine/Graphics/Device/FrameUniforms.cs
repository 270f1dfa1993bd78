/*
 * Carries a view's values to the shaders, where the order and size of the fields are the layout,
 * so a change here needs the same change in the include.
 */
namespace Engine.Graphics;

/// <summary>The uniform block "Frame" of the shaders' common include, field for field.</summary>
internal struct FrameUniforms
{
    public Matrix4x4 ViewProjection;
    public Matrix4x4 InverseViewProjection;
    public Matrix4x4 WorldToSunShadow;
    /// <summary>
    /// Each Vector3 shares 16 bytes with the float after it, which leaves no gaps.
    /// </summary>
    public Vector3 CameraPosition;
    public float Time;
    public Vector3 SunDirection;
    public float SunShadowTexel;
    public Vector4 SunColor;

    public static FrameUniforms For(in Matrix4x4 viewProjection, Vector3 cameraPosition = default)
    {
        Matrix4x4.Invert(viewProjection, out var inverse);
        // Shadow matrix, texel and sun colour stay zero here.
        return new FrameUniforms
        {
            ViewProjection = viewProjection,
            InverseViewProjection = inverse,
            CameraPosition = cameraPosition,
            Time = (float)Clock.Time,
            SunDirection = Vector3.Up,
        };
    }
}
