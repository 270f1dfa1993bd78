using Engine.Geometry;
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Geometry;

/// <summary>Loads models on a test engine, and records each material that the last of them describes.</summary>
internal sealed class ModelLoader(TestEngine engine) : IGltfMaterialGenerator
{
    public List<GltfMaterial> Materials { get; } = [];

    public Material GetDefaultMaterial() => Material.Lit(Color.White);

    public Material GenerateMaterial(GltfMaterial source)
    {
        Materials.Add(source);
        return Material.Lit(source.BaseColor);
    }

    /// <summary>Loads a model's file as if it came from the location, and places its objects under a new root.</summary>
    public SceneObject Load(byte[] file, Uri location)
    {
        Materials.Clear();
        var root = new SceneObject("Root");
        engine.Run(() => GltfModel.LoadAsync(file, location, new LocalDownloadProvider())).Instantiate(root, this);
        return root;
    }
}
