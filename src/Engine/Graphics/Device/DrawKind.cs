using static System.FormattableString;

namespace Engine.Graphics;

/// <summary>
/// What a software device compiles its drawing code for: the linked program, the pass state, the vertex channels read,
/// how each bound texture is sampled and the target's format and samples. Two draws of one kind share that code.
/// </summary>
internal readonly record struct DrawKind(
    uint Program, PassState State, int Layout, string Textures, TextureFormat Target, int Samples)
{
    /// <summary>The kind in words, its program named by the shader and defines it was linked from.</summary>
    public string Describe(ProgramCache programs) =>
        Invariant($"{programs.Describe(Program)}, {State}, layout {Layout}, textures [{Textures}], {Target} x{Samples}");

    /// <summary>The vertex channels that a draw of the mesh reads; the driver's code depends on no more of the mesh.</summary>
    public static int LayoutOf(Mesh mesh) =>
        (mesh.Uv0.Length == mesh.VertexCount ? 1 : 0)
        | (mesh.Uv1.Length == mesh.VertexCount ? 2 : 0)
        | (mesh.Colors.Length == mesh.VertexCount ? 4 : 0)
        | (mesh.Parts.Length == mesh.VertexCount ? 8 : 0);

    /// <summary>How each texture that a draw binds is read, on which the driver's sampling code depends; not its pixels.</summary>
    public static string TexturesOf(Material material, PropertyBlock? overrides)
    {
        var ids = material.Properties.List(PropertyKind.Texture).Union(overrides?.List(PropertyKind.Texture) ?? []);
        return string.Join(';', ids.OrderBy(static id => id.Value).Select(id =>
        {
            var given = overrides?.Has(id) == true ? overrides.GetTexture(id) : material.Properties.GetTexture(id);
            return given is not { IsDestroyed: false } texture
                ? Invariant($"{id.Value} none")
                : Invariant($"{id.Value} {texture.GetType().Name} {texture.Format} {texture.IsSrgb}")
                    + Invariant($" {texture.Wrap} {texture.IsFiltered}");
        }));
    }
}
