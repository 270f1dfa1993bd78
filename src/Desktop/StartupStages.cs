using Content;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Runtime.Alignment;
using Runtime.AssetManagement.Bson;
using Runtime.Avatars;
using Runtime.Data;
using Runtime.Game;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Portal;
using Runtime.Rendering;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Runtime.Utils;

namespace Desktop;

/// <summary>The order in which the application comes up. Within a stage, no step depends on another.</summary>
internal static class StartupStages
{
    public static void Run()
    {
        ResetStaticState();
        BsonSerialization.Initialize();
        LoadSettingsAndRegistries();
        MenuPages.Load();
        StartScene.Template.Instantiate();
        AfterSceneLoaded();
    }

    private static void ResetStaticState()
    {
        IAssetManager.Init();
        QuitManager.ResetSkipQuitPrompt();
        ImportState.ResetStatics();
        PlaceableLighting.ResetStatics();
        RenderingCapabilities.Reset();
        RealTimeCubemapProbe.Reset();
        AppMemberRegistry.Clear();
    }

    private static void LoadSettingsAndRegistries()
    {
        GameSettings.OnBeforeSceneLoaded();
        Localization.SelectedLocale = Localization.Locales[(int)GameSettings.Language];
        IClickable.OnBeforeSceneLoaded();
        NetworkedUserData.Init();
        SpectateTarget.Init();
        Location.Init();
        RepresentationManager.Init();
        Inspectable.OnBeforeSceneLoaded();
        CollisionRules.Apply();
        Projects.Initialize();
    }

    private static void AfterSceneLoaded()
    {
        PlayspacePage.Init();
        RealTimeCubemapProbe.Initialize();
        ImageEffectsPage.Init();
        CursorManager.Init();
        ExtendedNetworkManager.OnAfterSceneLoaded();

        // The menu, the tools and the rest that start hidden are drawn once unseen while the scene loads, rather than
        // each stalling the frame in which it is first shown.
        foreach (var root in Scene.Main.Roots)
        {
            RenderPipeline.WarmUp(root);
        }

        if (RenderPipeline.WarmsUp)
        {
            AvatarPictures.WarmUp();
        }
    }
}
