using Engine;
using Engine.Graphics;
using Builds = System.Collections.Generic.Dictionary<System.Guid, System.Threading.Tasks.Task<Engine.EngineObject?>>;

namespace Runtime.AssetManagement;

/// <summary>
/// Builds each asset and each preview once and hands the same object to all who ask. Dropping an entry leaves its
/// object to those who use it. For the main thread.
/// </summary>
internal sealed class ResolvedAssetCache
{
    // The second attempt is for an object that somebody destroyed after it was built.
    private const int Attempts = 2;

    private readonly Builds _assets = [];
    private readonly Builds _previews = [];

    public Task<T?> GetOrBuildAsync<T>(Guid guid, Func<Task<T?>> build)
        where T : EngineObject => GetOrBuildAsync(_assets, guid, build);

    public Task<Texture2D?> GetOrBuildPreviewAsync(Guid guid, Func<Task<Texture2D?>> build) =>
        GetOrBuildAsync(_previews, guid, build);

    public void Invalidate(Guid guid)
    {
        _assets.Remove(guid);
        _previews.Remove(guid);
    }

    public void Clear()
    {
        _assets.Clear();
        _previews.Clear();
    }

    private static async Task<T?> GetOrBuildAsync<T>(Builds builds, Guid guid, Func<Task<T?>> build)
        where T : EngineObject
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            if (!builds.TryGetValue(guid, out var task))
            {
                builds[guid] = task = RunAsync(build);
            }

            EngineObject? built;
            try
            {
                built = await task;
            }
            catch
            {
                Forget(builds, guid, task);
                throw;
            }

            if (built is { IsDestroyed: false })
            {
                return (T)built;
            }

            Forget(builds, guid, task);
        }

        return null;
    }

    private static async Task<EngineObject?> RunAsync<T>(Func<Task<T?>> build)
        where T : EngineObject => await build();

    // A newer build may have taken the entry meanwhile, and an older failure must not remove it.
    private static void Forget(Builds builds, Guid guid, Task<EngineObject?> task)
    {
        if (builds.GetValueOrDefault(guid) == task)
        {
            builds.Remove(guid);
        }
    }
}
