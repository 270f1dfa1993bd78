using Engine;
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Bson;
using Runtime.Data;
using Runtime.Portal;

namespace Runtime.Tests.AssetManagement;

/// <summary>An engine with the settings, the portal session and the asset manager, as a start leaves them.</summary>
internal sealed class PortalDevice : IDisposable
{
    /// <param name="token">Signs in with it, and waits for the project list.</param>
    public PortalDevice(string portalAddress, string? token = null, string? dataPath = null)
    {
        Engine = new TestEngine(dataPath);
        PortalSession.Configuration = new PortalConfiguration { Address = Task.FromResult(portalAddress), Time = Time };
        BsonSerialization.Initialize();
        GameSettings.OnBeforeSceneLoaded();
        Projects.Initialize();
        var services = new SceneObject("Services");
        Session = services.Add<PortalSession>();
        Assets = services.Add<AssetManager>();
        Engine.StepUntil(() => !Assets.IsCleaningUp);
        if (token is not null)
        {
            Engine.Run(() => Session.SignInAsync(token));
            Engine.StepUntil(() => Projects.HasProjectSelected);
        }
    }

    public TestEngine Engine { get; }

    public LogWatcher Log => Engine.Log;

    public ManualTime Time { get; } = new();

    public PortalSession Session { get; }

    public AssetManager Assets { get; }

    public void Dispose() => Engine.Dispose();
}
