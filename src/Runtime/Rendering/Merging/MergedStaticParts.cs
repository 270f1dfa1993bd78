using Engine;
using Engine.Graphics;

namespace Runtime.Rendering.Merging;

/// <summary>
/// The joined meshes of a scene's static parts, on the scene's root, and its far form: for each far cell, meshes of all
/// that stands still in it, drawn for viewers far from the cell in place of the parts and of their joined meshes.
/// They stand beside the root rather than under it, so that saving the scene never stores them, and follow it where it
/// goes; they go when it goes.
/// </summary>
public sealed class MergedStaticParts : Component
{
    /// <summary>The storage block of the shader from which a joined mesh's vertices take their parts' light.</summary>
    public static readonly PropertyId PartLights = "_PartLights";

    private readonly List<Joined> _merged = [];
    private readonly List<ComputeBuffer> _lights = [];

    /// <summary>Whether the joined meshes and the far form are drawn in place of the parts; off only for measuring.</summary>
    public bool IsMerged
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    } = true;

    /// <summary>How many renderers were joined, and into how many, for viewers near them.</summary>
    public (int Parts, int Meshes) Count => CountOf(isFar: false);

    /// <summary>How many renderers the far form holds, and in how many meshes.</summary>
    public (int Parts, int Meshes) FarCount => CountOf(isFar: true);

    /// <summary>The joined renderers, for what needs to look at them.</summary>
    public IEnumerable<MeshRenderer> Renderers =>
        _merged.Where(each => !each.IsFar).Select(each => each.Holder.Get<MeshRenderer>());

    /// <summary>The renderers of the far form.</summary>
    public IEnumerable<MeshRenderer> FarRenderers =>
        _merged.Where(each => each.IsFar).Select(each => each.Holder.Get<MeshRenderer>());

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

    /// <summary>
    /// Draws the parts as one mesh, from the region of viewers given: the far cell's own, for a mesh that is drawn in
    /// place of the parts near them, and all but that for one of the far form, which is drawn in place of them all.
    /// </summary>
    /// <param name="lights">The table that the mesh's vertices index, if its parts bring their own light.</param>
    internal void Add(
        Mesh mesh, Material material, int layer, IEnumerable<MeshRenderer> parts, ViewerRegion drawnFrom,
        ComputeBuffer? lights = null)
    {
        var name = $"{SceneObject.Name}: {mesh.Name}";
        var holder = new SceneObject(name, Transform.Parent, SceneObject.Scene) { Layer = layer };
        var renderer = holder.AddMesh(mesh, material);

        // Shown by Apply, with the parts hidden in the same frame: the meshes of a large model are joined over
        // several, and drawn beside the parts meanwhile they would be drawn twice.
        renderer.Enabled = false;
        renderer.DrawnFrom = drawnFrom;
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

        _merged.Add(new Joined(holder, [.. parts], drawnFrom));
        Follow();
    }

    /// <summary>
    /// Shows either the joined meshes and the far form or the parts, never both. A part that is not joined near the
    /// viewer is drawn from its far cell's region only, as the joined meshes are, while there is a far form.
    /// </summary>
    internal void Apply()
    {
        foreach (var (holder, parts, drawnFrom) in _merged)
        {
            holder.Get<MeshRenderer>().Enabled = IsMerged;
            foreach (var part in parts.Where(part => !part.IsDestroyed))
            {
                if (drawnFrom.IsOutside)
                {
                    part.DrawnFrom = IsMerged ? drawnFrom.Outside : null;
                }
                else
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
        foreach (var part in _merged.Where(each => each.IsFar).SelectMany(each => each.Parts))
        {
            if (!part.IsDestroyed)
            {
                part.DrawnFrom = null;
            }
        }

        // At the end of a session the holders may have gone first.
        foreach (var (holder, _, _) in _merged.Where(each => !each.Holder.IsDestroyed))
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
        foreach (var (holder, _, _) in _merged.Where(each => !each.Holder.IsDestroyed))
        {
            holder.IsActive = isShown;
        }
    }

    private void Follow()
    {
        foreach (var (holder, _, _) in _merged)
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

    private (int Parts, int Meshes) CountOf(bool isFar)
    {
        var each = _merged.Where(joined => joined.IsFar == isFar).ToList();
        return (each.SelectMany(joined => joined.Parts).Distinct().Count(), each.Count);
    }

    /// <summary>A joined mesh's holder, the renderers that it draws, and where it is drawn from.</summary>
    private readonly record struct Joined(SceneObject Holder, MeshRenderer[] Parts, ViewerRegion DrawnFrom)
    {
        public bool IsFar => DrawnFrom.IsOutside;
    }
}
