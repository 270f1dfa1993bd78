/*
 * Puts together the running program: services first, then, unless this is a dedicated server, the
 * surroundings, the user's rig and the menus. The "Spatial documents" transform links both halves,
 * as the game state manager receives it for its documents and the rig later becomes its parent.
 */
using Engine;
using Engine.Xr;
using Runtime.Diagnostics;
using Runtime.Game;
using Runtime.Logging;
using Runtime.Portal;
using Utils;

namespace Content;

/// <summary>Everything that exists when the program starts. It is one template, so it wakes as one.</summary>
public static class StartScene
{
    public static Template Template { get; } = new("Start scene", root =>
    {
        LightingTemplates.AddRenderers();
        // Made before the services, which keep a reference to it. Moving it under the rig later
        // leaves that reference valid; on a dedicated server it stays under the root.
        var documents = root.AddChild("Spatial documents").Transform;
        AddServices(root.AddChild("Services"), documents);
        if (!Application.IsDedicatedServer)
        {
            AddWhatAUserSees(root, documents);
        }
    });

    private static void AddServices(SceneObject services, Transform documents)
    {
        services.Add<LogManager>();
        services.Add<DebugActivityListenerInstaller>();
        services.Add<EventManager>();
        services.Add<PhysicsEventManager>();
        services.Add<PortalSession>();
        AssetTemplates.Services.Instantiate(services.Transform);
        ImportTemplates.Processors.Instantiate(services.Transform);
        services.Add(new GameStateManager
        {
            NetworkManagerTemplate = SessionTemplates.NetworkManager,
            NetworkedManagerTemplates = SessionTemplates.Managers,
            SpatialUIParent = documents,
            SpatialEventSystemTemplate = DocumentTemplates.EventSystem,
            DocumentTemplates = Application.IsDedicatedServer ? [] : DocumentTemplates.AtStart,
        });
    }

    private static void AddWhatAUserSees(SceneObject root, Transform documents)
    {
        EnvironmentTemplates.Daylight.Instantiate(root.Transform);
        LightingTemplates.Manager.Instantiate(root.Transform);
        // The rig has to exist before the documents can move to its XrOrigin. With keepWorldPose
        // false they keep their local pose, and so take on the origin's place and scale.
        var rig = RigTemplates.Rig.Instantiate(WorldTemplates.FitOutRig, root.Transform);

        // Menus belong to the user's room, and so move and scale with it.
        documents.SetParent(rig.FindInChildren<XrOrigin>()!.Transform, keepWorldPose: false);
        DocumentTemplates.Messages.Instantiate(documents);
        WorldTemplates.Origin.Instantiate(root.Transform);
        WorldTemplates.LocationPanel.Instantiate(root.Transform);
    }
}
