using Engine;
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
        AddServices(root.AddChild("Services"));
        if (!Application.IsDedicatedServer)
        {
            AddWhatAUserSees(root);
        }
    });

    private static void AddServices(SceneObject services)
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
            SpatialUIParent = services.AddChild("Spatial documents").Transform,
        });
    }

    private static void AddWhatAUserSees(SceneObject root)
    {
        EnvironmentTemplates.Daylight.Instantiate(root.Transform);
        RigTemplates.Rig.Instantiate(WorldTemplates.FitOutRig, root.Transform);
        WorldTemplates.Origin.Instantiate(root.Transform);
        WorldTemplates.HiddenWorldNotice.Instantiate(root.Transform);
    }
}
