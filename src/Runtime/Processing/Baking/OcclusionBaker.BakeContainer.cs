using Engine;
using Engine.Graphics;
using Runtime.Data;

namespace Runtime.Processing;

public sealed partial class OcclusionBaker
{
    public static Vector3Int GetThreadGroupCount(int width, int height, int groupSize) =>
        new((width + groupSize - 1) / groupSize, (height + groupSize - 1) / groupSize, 1);

    /// <summary>Reads the red channel into a new 8-bit texture with mip levels, without stalling the frame.</summary>
    public static async Task<Texture2D> RenderTextureToTextureAsync(
        RenderTexture source, CancellationToken cancellation = default)
    {
        var readback = GpuReadback.Request(source, TextureFormat.R8);
        await readback.Completion;
        cancellation.ThrowIfCancellationRequested();
        if (readback.HasError)
        {
            throw new InvalidOperationException("The asynchronous GPU read-back failed.");
        }

        var texture = new Texture2D(source.Width, source.Height, TextureFormat.R8, hasMips: true, isSrgb: false);
        texture.SetData(readback.Data);
        return texture;
    }

    /// <summary>The device's side of the bake for one material: its maps and the passes that fill them.</summary>
    public sealed class BakeContainer : IDisposable
    {
        private const string UseUv2Keyword = "_USE_UV2";
        private const string OcclusionMapKeyword = "_OCCLUSION_MAP";
        private const int ShaderPassPosition = 0;
        private const int ShaderPassGather = 1;
        private const int ResolveKernel = 0;
        private const int DilateKernel = 1;
        private const int SoftenKernel = 2;
        private const int GroupSize = 8;

        // A thin leg throws one streak for each direction of light; these blur them into one shadow.
        private const int ShadowSofteningPasses = 24;

        // An open surface gathers a quarter of the light that comes from all around, and half of that from above.
        private const float SphereGain = 4;
        private const float HemisphereGain = 2;

        private static readonly Material InternalMaterial = new(Shader.Get("Hidden/OcclusionBaker"));
        private static readonly ComputeShader Compute = ComputeShader.Load("OcclusionBaker");
        private static readonly Mesh WholeMap = new MeshBuilder().Quad(2, 2).Build();

        private OcclusionBakeConfig _cachedConfig = new();
        private Maps? _maps;

        /// <summary>The slots that use the material.</summary>
        public List<RendererContainer> Renderers { get; } = [];

        /// <summary>True while nothing is baked into the material; its renderers cast shadows all the same.</summary>
        public bool NoOutput { get; set; } = true;

        public bool IsShadowPlane { get; init; }

        /// <summary>Makes the maps and finds each texel's place in the world.</summary>
        /// <param name="untexturedSize">For a material that has no texture to take the size from.</param>
        public void Setup(OcclusionBakeConfig config, Material material, int untexturedSize)
        {
            _cachedConfig = config;
            if (NoOutput)
            {
                return;
            }

            var bumpMap = material.Properties.GetTexture(MaterialId.BumpMap);
            var model = material.Texture as Texture2D ?? bumpMap as Texture2D;
            var largest = IsShadowPlane ? config.LargestShadowPlaneSize : config.LargestMapSize;
            var (width, height) = Capped(model?.Width ?? untexturedSize, model?.Height ?? untexturedSize, largest);
            _maps = new Maps(NewMap(width, height), NewMap(width, height), NewMap(width, height));

            InternalMaterial.SetKeyword(UseUv2Keyword, BakeLayout.UsesUv2(config, IsShadowPlane));
            var commands = new CommandBuffer();
            commands.SetRenderTarget(_maps.Occlusion);
            commands.ClearRenderTarget(Color.Clear);
            commands.SetRenderTarget(_maps.Position, _maps.WorldNormal);
            commands.ClearRenderTarget(Color.Clear);
            commands.SetGlobalTexture(MaterialId.BumpMap, bumpMap);
            commands.SetGlobalFloat(MaterialId.HasNormalMap, bumpMap is null ? 0 : 1);
            var (tiling, rotation) = MapPlacement.Of(material, MaterialId.BumpMapSt, MaterialId.BumpMapRotation);
            commands.SetGlobalVector(MaterialId.BumpMapSt, tiling);
            commands.SetGlobalFloat(MaterialId.BumpMapRotation, rotation);
            commands.SetGlobalFloat(MaterialId.BumpMapUvSet, MapPlacement.SetOf(material, MaterialId.BumpMapUvSet));
            foreach (var entry in Renderers.Where(entry => entry.Bake))
            {
                commands.DrawRenderer(entry.Renderer, InternalMaterial, entry.SubmeshIndex, ShaderPassPosition);
            }

            commands.SetGlobalTexture(MaterialId.BumpMap, null);
            commands.Execute();
        }

        /// <summary>Records the occluders into the current shadow map. Glass lets the light through.</summary>
        public void DrawShadow(CommandBuffer commands, Material material, bool shadowPlaneOccludersOnly)
        {
            var pass = material.Shader.FindPass(Shader.ShadowCasterPass);
            if (pass < 0 || material.HasKeyword(Keywords.Transparent))
            {
                return;
            }

            foreach (var entry in Renderers)
            {
                if (entry.Occlude && (entry.OccludeForShadowPlane || !shadowPlaneOccludersOnly))
                {
                    commands.DrawRenderer(entry.Renderer, material, entry.SubmeshIndex, pass);
                }
            }
        }

        /// <summary>Records the pass that adds the current direction's light.</summary>
        public void DrawGather(CommandBuffer commands)
        {
            if (_maps is null)
            {
                return;
            }

            // The maps know all about the surface. One quad is cheaper than its triangles, and counts no texel twice.
            commands.SetRenderTarget(_maps.Occlusion);
            commands.SetGlobalTexture(MaterialId.PositionMap, _maps.Position);
            commands.SetGlobalTexture(MaterialId.WorldNormalMap, _maps.WorldNormal);
            commands.SetGlobalFloat(MaterialId.GatherAmount, 1f / _cachedConfig.SampleCount);
            commands.DrawMesh(WholeMap, Matrix4x4.Identity, InternalMaterial, pass: ShaderPassGather);
        }

        /// <summary>Turns the gathered light into occlusion and spreads it over the seams.</summary>
        /// <param name="size">The longest side of the bake bounds.</param>
        public void PostProcess(float size)
        {
            var (map, config) = (_maps!.Occlusion, _cachedConfig);

            // How dark the ground gets is its shader's business, and the same under a vase as under a bed.
            Compute.Properties.SetFloat(MaterialId.OcclusionBias, IsShadowPlane ? 0 : config.OcclusionBias / size);
            Compute.Properties.SetFloat(
                MaterialId.OcclusionGain, config.OcclusionGain * (config.UseHemisphere ? HemisphereGain : SphereGain));
            Dispatch(ResolveKernel, map, map);
            if (IsShadowPlane)
            {
                Filter(map, SoftenKernel, ShadowSofteningPasses);
            }
            else
            {
                Filter(map, DilateKernel, config.DilationCount);
            }
        }

        /// <summary>Reads the result back and makes it the material's occlusion map.</summary>
        public async Task OutputAsync(Material material)
        {
            var map = await RenderTextureToTextureAsync(_maps!.Occlusion);
            material.Properties.SetTexture(MaterialId.OcclusionMap, map);

            // The bake lies on the coordinates as they are, wherever the model's own occlusion map lay.
            material.Properties.SetVector(MaterialId.OcclusionMapSt, MapPlacement.Untiled);
            material.Properties.SetFloat(MaterialId.OcclusionMapRotation, 0);
            material.SetKeyword(OcclusionMapKeyword);
            material.SetKeyword(UseUv2Keyword, BakeLayout.UsesUv2(_cachedConfig, IsShadowPlane));
        }

        public void Dispose()
        {
            _maps?.Position.Destroy();
            _maps?.WorldNormal.Destroy();
            _maps?.Occlusion.Destroy();
            _maps = null;
        }

        /// <summary>
        /// A size whose longer side is at most the cap, in the proportions of the texture it follows, so that a
        /// texel of the occlusion covers as much of the surface across as along.
        /// </summary>
        private static (int Width, int Height) Capped(int width, int height, int largest)
        {
            var scale = Math.Min(1, (double)largest / Math.Max(width, height));
            return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
        }

        private static RenderTexture NewMap(int width, int height) =>
            new(width, height, TextureFormat.RgbaFloat, isSrgb: false) { IsFiltered = false };

        // Passes go in pairs, there and back, so that the result ends where it began.
        private static void Filter(RenderTexture map, int kernel, int passes)
        {
            var other = NewMap(map.Width, map.Height);
            for (var done = 0; done < passes; done += 2)
            {
                Dispatch(kernel, map, other);
                Dispatch(kernel, other, map);
            }

            other.Destroy();
        }

        private static void Dispatch(int kernel, RenderTexture input, RenderTexture output)
        {
            Compute.Properties.SetTexture(MaterialId.Input, input);
            Compute.Properties.SetTexture(MaterialId.Output, output);
            var groups = GetThreadGroupCount(input.Width, input.Height, GroupSize);
            Compute.Dispatch(kernel, groups.X, groups.Y, groups.Z);
        }

        private sealed record Maps(RenderTexture Position, RenderTexture WorldNormal, RenderTexture Occlusion);
    }
}
