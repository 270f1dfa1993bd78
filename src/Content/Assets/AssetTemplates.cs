/*
 * Pairs kinds of serialized asset document with the templates of the objects they are loaded into.
 * Every template in the table is made by Loadable, which puts the networking and loading
 * components on the root before the kind's own parts. Static initializers run from top to bottom,
 * so the templates have to stand above Table, which stores their values. Services hands Table to
 * the factory and sets up the asset manager with the built-in library.
 */
using Engine;
using Engine.Networking;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Inspector;
using Runtime.Player;
using Runtime.Processing;
using Runtime.Rendering;
using Runtime.SharedUI;

namespace Content;

/// <summary>The empty objects that documents are applied to, and the services that find and spawn them.</summary>
public static class AssetTemplates
{
    /// <summary>For the kinds whose documents add all that they need.</summary>
    public static Template Plain { get; } = Loadable("Object asset", _ => { });

    public static Template Scene { get; } = Loadable("Scene asset", root => root.Add<Inspectable>());

    public static Template Placeable { get; } = Loadable("Placeable asset", root =>
    {
        AddFurniture(root);
        root.Add(new Shadow { RendererTemplate = BakeContent.ShadowPlane });
    });

    public static Template Human { get; } = Loadable("Human asset", root =>
    {
        AddFurniture(root);
        FigureTemplates.AddFigures(root);
    });

    public static Template Door { get; } = Loadable("Door asset", PlacementTemplates.AddDoor);

    public static Template AmbientHint { get; } =
        Loadable("Ambient hint asset", root => root.Add<AmbientLightSetter>());

    /// <summary>
    /// Does without AddFurniture, so it has to add Inspectable itself; Probe gets it from there.
    /// </summary>
    public static Template Ruler { get; } = Loadable("Ruler", root =>
    {
        MeasuringTemplates.AddRuler(root);
        root.Add<Inspectable>();
    });

    public static Template Probe { get; } = Loadable("Measurement probe", root =>
    {
        AddFurniture(root);
        MeasuringTemplates.AddProbe(root);
    });

    public static Template Sketch { get; } = Loadable("Spray can", SketchTemplates.AddSprayCan);

    /// <summary>
    /// One template may serve several types, as Plain and Door do. The two measurement rows share a
    /// type and are told apart by the property named in the first: the built-in ruler sets
    /// MeasureTarget, and the built-in probe leaves it out.
    /// </summary>
    public static IReadOnlyList<TypeWithSceneObject> Table { get; } =
    [
        new(nameof(SerializedObjectAsset), Plain),
        new(nameof(SerializedMeshObjectAsset), Plain),
        new(nameof(SerializedLightObjectAsset), Plain),
        new(nameof(SerializedWaypointAsset), Plain),
        new(nameof(SerializedSceneAsset), Scene),
        new(nameof(SerializedPlaceableObjectAsset), Placeable),
        new(nameof(SerializedHumanObjectAsset), Human),
        new(nameof(SerializedSlidingDoorAsset), Door),
        new(nameof(SerializedTurningDoorAsset), Door),
        new(nameof(SerializedAmbientHint), AmbientHint),
        new(nameof(SerializedMeasurementObjectAsset), Ruler, nameof(SerializedMeasurementObjectAsset.MeasureTarget)),
        new(nameof(SerializedMeasurementObjectAsset), Probe),
        new(nameof(SerializedSketchObjectAsset), Sketch),
    ];

    /// <summary>Every template of the table, once; a session has to know them all.</summary>
    public static IEnumerable<Template> Spawnable => Table.Select(entry => entry.ObjectTemplate).Distinct();

    /// <summary>Lives as long as the process.</summary>
    public static Template Services { get; } = new("Assets", root =>
    {
        root.Add(new NetworkObjectAssetFactory { TypesWithNetworkObjectTemplates = Table });
        // The inner Add runs first and returns the source, so the source is on the object before
        // the manager that refers to it. Creating the assets here also draws their pictures, if a
        // graphics device is open.
        root.Add(new AssetManager
        {
            BuiltInAssets = root.Add(new BuiltInAssetSource
            {
                GroupGuid = $"{PlaceableLibrary.BuiltInGroupGuid}",
                Assets = BuiltInLibrary.CreateAssets(),
            }),
        });
    });

    // What a user held when they left stays in the room.
    private static Template Loadable(string name, Action<SceneObject> build) => new(name, root =>
    {
        root.Add(new NetworkObject { OutlivesOwner = true });
        root.Add<ObjectAssetLoader>();
        build(root);
    });

    private static void AddFurniture(SceneObject root)
    {
        PlacementTemplates.AddMovable(root);
        PlacementTemplates.AddSnapping(root);
        root.Add<PlaceableLighting>();
        root.Add<Inspectable>();
    }
}
