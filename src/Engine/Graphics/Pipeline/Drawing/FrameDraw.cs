namespace Engine.Graphics;

/// <summary>A sub-mesh that is shown for one frame without a renderer.</summary>
internal readonly record struct FrameDraw(Mesh Mesh, Matrix4x4 ToWorld, Material Material, int SubMesh, int Layer);
