/*
 * Gives the import tests one place to write a model file, import it and read back what was stored.
 * The Import overloads lead to the one that takes an importer and runs it on the rig's engine;
 * disposing the rig disposes its AssetRig.
 */
using Content;
using Engine;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Import;
using Runtime.Processing;
using Runtime.Tests.AssetManagement;

namespace Runtime.Tests.Import;

/// <summary>An asset manager and the application's processor manager: all that an import needs.</summary>
internal sealed class ImportRig : IDisposable
{
    /// <summary>
    /// Property initialisers run before this body, so Assets exists by the time the processors are
    /// instantiated.
    /// </summary>
    public ImportRig() => Processors = ImportTemplates.Processors.Instantiate().Get<ProcessorManager>();

    public AssetRig Assets { get; } = new();

    public ProcessorManager Processors { get; }

    public LogWatcher Log => Assets.Log;

    /// <summary>Writes a file into the data folder and returns its path.</summary>
    public static string Write(byte[] content, string name = "model.glb")
    {
        // The name may include folders. A file of the same name is replaced.
        var path = Path.Combine(Application.DataPath, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    public Guid Import(string? source, string? name = null) => Import(new GltfAssetImporter(source, name));

    public Guid Import(GltfAssetImporter importer) => Assets.Engine.Run(importer.ImportAssetsAsync);

    /// <summary>
    /// For models that should succeed, as the id is read back at once; tests of failing imports
    /// call the overload that returns the id.
    /// </summary>
    public SerializedSceneAsset Import(TestModel model, string? name = null) =>
        Assets.Read<SerializedSceneAsset>(Import(Write(model.ToGlb()), name));

    /// <summary>
    /// Keeps the order of SubObjects, so an index means the same child in both.
    /// </summary>
    public SerializedObjectAsset[] ChildrenOf(SerializedObjectAsset parent) => Array.ConvertAll(
        parent.SubObjects,
        guid => (SerializedObjectAsset)Assets.Engine.Run(() => Assets.Manager.GetSerializedAssetByGuidAsync(guid))!);

    public void Dispose() => Assets.Dispose();
}
