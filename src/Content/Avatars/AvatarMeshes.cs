using Engine;
using Engine.Graphics;

namespace Content;

/// <summary>Builds each part of an avatar once, for all users to share.</summary>
internal static class AvatarMeshes
{
    private static readonly Dictionary<string, Mesh> Built = [];

    static AvatarMeshes() => FrameLoop.Resetting += Built.Clear;

    public static Material NewMaterial() => new(Shader.Get("Avatar"));

    /// <param name="name">Parts of one name have one shape.</param>
    public static MeshRenderer AddPart(this SceneObject part, string name, Material material, Func<MeshBuilder> shape)
    {
        if (!Built.TryGetValue(name, out var mesh))
        {
            Built[name] = mesh = shape().Build(name);
        }

        var renderer = part.AddMesh(mesh, material);
        renderer.CastsShadows = false;
        return renderer;
    }
}
