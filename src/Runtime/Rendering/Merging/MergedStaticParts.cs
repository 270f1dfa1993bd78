using Engine;
using Engine.Graphics;

namespace Runtime.Rendering.Merging;

/// <summary>
/// The joined meshes of a scene's static parts, on the scene's root. They stand beside the root rather than under it,
/// so that saving the scene never stores them, and follow it where it goes; they go when it goes.
/// </summary>
public sealed class MergedStaticParts : Component
{
    /// <summary>The storage block of the shader from which a joined mesh's vertices take their parts' light.</summary>
    public static readonly PropertyId PartLights = "_PartLights";

    private readonly List<(SceneObject Holder, MeshRenderer[] Parts)> _merged = [];
    private readonly List<ComputeBuffer> _lights = [];

    /// <summary>Whether the joined meshes are drawn in place of the parts; off only for measuring.</summary>
    public bool IsMerged
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    } = true;

    /// <summary>How many renderers were joined, and into how many.</summary>
    public (int Parts, int Meshes) Count =>
        (_merged.SelectMany(each => each.Parts).Distinct().Count(), _merged.Count);

    /// <summary>The joined renderers, for what needs to look at them.</summary>
    public IEnumerable<MeshRenderer> Renderers => _merged.Select(each => each.Holder.Get<MeshRenderer>());

    /// <summary>Puts the lights on the device, in the order of their indices, for joined meshes to share.</summary>
    internal ComputeBuffer AddLights(IReadOnlyCollection<AmbientProbe> lights)
    {
        const int Stride = AmbientProbe.VectorCount * 16;
        var vectors = new Vector4[Math.Max(lights.Count, 1) * AmbientProbe.VectorCount];
        var index = 0;
        foreach (var light in lights)
        {
            light.CopyTo(vectors.AsSpan(index++ * AmbientProbe.VectorCount, AmbientProbe.VectorCount));
        }

        var table = new ComputeBuffer(vectors.Length / AmbientProbe.VectorCount, Stride);
        table.SetData<Vector4>(vectors);
        _lights.Add(table);
        return table;
    }

    /// <param name="lights">The table that the mesh's vertices index, if its parts bring their own light.</param>
    internal void Add(
        Mesh mesh, Material material, int layer, IEnumerable<MeshRenderer> parts, ComputeBuffer? lights = null)
    {
        var name = $"{SceneObject.Name}: {mesh.Name}";
        var holder = new SceneObject(name, Transform.Parent, SceneObject.Scene) { Layer = layer };
        var renderer = holder.AddMesh(mesh, material);
        var first = parts.First();
        (renderer.RenderingLayers, renderer.CastsShadows, renderer.ReceivesShadows) =
            (first.RenderingLayers, first.CastsShadows, first.ReceivesShadows);
        if (first.HasOverrides)
        {
            renderer.Overrides.CopyFrom(first.Overrides);
        }

        if (lights is not null)
        {
            AmbientProbe.RemoveFrom(renderer.Overrides);
            renderer.Overrides.SetBuffer(PartLights, lights);
        }

        _merged.Add((holder, [.. parts]));
        Follow();
    }

    /// <summary>Shows either the joined meshes or the parts, never both.</summary>
    internal void Apply()
    {
        foreach (var (holder, parts) in _merged)
        {
            holder.Get<MeshRenderer>().Enabled = IsMerged;
            foreach (var part in parts)
            {
                if (!part.IsDestroyed)
                {
                    part.Enabled = !IsMerged;
                }
            }
        }
    }

    protected override void OnLateUpdate() => Follow();

    // The holders are not under the root, so they are shown and hidden with it here.
    protected override void OnEnable() => ShowHolders(true);

    protected override void OnDisable() => ShowHolders(false);

    protected override void OnDestroy()
    {
        // At the end of a session the holders may have gone first.
        foreach (var (holder, _) in _merged.Where(each => !each.Holder.IsDestroyed))
        {
            holder.Find<MeshFilter>()?.Mesh?.Destroy();
            holder.Destroy();
        }

        _merged.Clear();
        _lights.ForEach(table => table.Destroy());
        _lights.Clear();
    }

    private void ShowHolders(bool isShown)
    {
        foreach (var (holder, _) in _merged.Where(each => !each.Holder.IsDestroyed))
        {
            holder.IsActive = isShown;
        }
    }

    private void Follow()
    {
        foreach (var (holder, _) in _merged)
        {
            if (holder.Transform.Parent != Transform.Parent)
            {
                holder.Transform.SetParent(Transform.Parent, keepWorldPose: false);
            }

            // Only a change is written, since a renderer that seems to move is kept out of the cached shadows.
            var (pose, scale) = (Transform.LocalPose, Transform.LocalScale);
            if (holder.Transform.LocalPose != pose || holder.Transform.LocalScale != scale)
            {
                (holder.Transform.LocalPose, holder.Transform.LocalScale) = (pose, scale);
            }
        }
    }
}
