namespace Engine.Graphics;

/// <summary>
/// A list of drawing commands to run outside the cameras' work. Materials and transforms are read when it runs, and
/// shaders write linear values without any light of the scene.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<Action<Device>> _commands = [];

    public void Clear() => _commands.Clear();

    /// <summary>Draws into the texture from here on, or into two of one size with the depth of the first.</summary>
    public void SetRenderTarget(RenderTexture target, RenderTexture? second = null) => _commands.Add(device =>
    {
        var isDepth = target.Format == TextureFormat.Depth;
        device.Targets.Bind(isDepth ? null : target, isDepth ? target : target.DepthBuffer, secondColor: second);
    });

    /// <param name="color">Written as it is; null leaves the colours alone.</param>
    public void ClearRenderTarget(Color? color, bool clearsDepth = true) =>
        _commands.Add(device => device.Targets.Clear(color, clearsDepth));

    /// <summary>
    /// Takes matrices such as <see cref="Camera.ViewFrom"/> and <see cref="Camera.Orthographic"/> make.
    /// </summary>
    public void SetViewProjection(Matrix4x4 view, Matrix4x4 projection) => _commands.Add(device =>
        device.Drawer.BeginView(
            FrameUniforms.For(view * projection, Matrix4x4.Invert(view, out var pose) ? pose.Translation : default)));

    public void SetGlobalFloat(PropertyId id, float value) => _commands.Add(_ => Shader.Globals.SetFloat(id, value));

    public void SetGlobalVector(PropertyId id, Vector4 value) =>
        _commands.Add(_ => Shader.Globals.SetVector(id, value));

    public void SetGlobalMatrix(PropertyId id, Matrix4x4 value) =>
        _commands.Add(_ => Shader.Globals.SetMatrix(id, value));

    public void SetGlobalTexture(PropertyId id, Texture? value) =>
        _commands.Add(_ => Shader.Globals.SetTexture(id, value));

    public void DrawMesh(Mesh mesh, Matrix4x4 toWorld, Material material, int subMesh = 0, int pass = 0) =>
        _commands.Add(device => Draw(device, mesh, toWorld, material, subMesh, pass));

    /// <summary>Draws one sub-mesh at full detail, whether or not the renderer is enabled.</summary>
    public void DrawRenderer(MeshRenderer renderer, Material material, int subMesh = 0, int pass = 0) =>
        _commands.Add(device => Draw(device, renderer.Mesh, renderer.Transform.LocalToWorld, material, subMesh, pass));

    public void Execute()
    {
        using var scope = GraphicsDevice.Enter();
        scope.Device.Drawer.BeginView(FrameUniforms.For(Matrix4x4.Identity));
        foreach (var command in _commands)
        {
            command(scope.Device);
        }
    }

    private static void Draw(Device device, Mesh? mesh, in Matrix4x4 toWorld, Material material, int subMesh, int pass)
    {
        if (mesh is { IsDestroyed: false } && subMesh < mesh.SubMeshCount)
        {
            device.Drawer.Forget();
            device.Drawer.Use(material, pass, ShaderFeatures.LinearTarget);
            device.Drawer.Draw(mesh, toWorld, subMesh);
        }
    }
}
