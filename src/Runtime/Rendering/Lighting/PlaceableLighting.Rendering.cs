using Engine;
using Engine.Graphics;
using Runtime.Data;
using Runtime.Rendering.Harmonics;
using Runtime.Utils;

namespace Runtime.Rendering;

// All objects share one cube, and so take turns. What someone touched comes first, the latest touch before the others;
// then, as after a load, what stands nearest to the viewer, who would otherwise walk a building of hundreds of pieces
// past unlit furniture while the far storeys were lit. The viewer is asked again for each turn, so the order follows
// them as they walk. Pieces are taken a neighbourhood at a time: those within half the shadows' reach of the one that
// began it, which one shadow map for the cube serves, come before others, which are nearer the viewer by at most that
// reach. Taken strictly by distance, turns went from storey to storey and side to side, and each drew the map again.
public sealed partial class PlaceableLighting
{
    private static readonly List<PlaceableLighting> Waiting = [];

    private static RenderTexture? _renderTexture;
    private static bool _isLoopRunning;
    private static long _touches;
    private static Vector3? _neighbourhood;

    private bool _requiresUpdate;

    // The count of touches when someone last touched the object while it waited, or 0 for its first light.
    private long _touch;

    static PlaceableLighting() => FrameLoop.Resetting += ResetStatics;

    /// <summary>While true, nothing is rendered.</summary>
    public static bool Disabled => ImportState.InProgress || Application.IsDedicatedServer;

    /// <summary>Whether every object that has loaded has got its light, and has finished fading to it.</summary>
    public static bool IsSceneLit =>
        !_isLoopRunning && Scene.Main.FindAll<PlaceableLighting>().TrueForAll(static lighting => lighting.IsAtRest);

    private static RenderTexture SharedCube
    {
        get
        {
            if (_renderTexture is null)
            {
                _renderTexture = SHManager.CreateCube();
                Application.Quitting += _renderTexture.Destroy;
            }

            return _renderTexture;
        }
    }

    public static void ResetStatics()
    {
        Waiting.Clear();
        (_renderTexture, _isLoopRunning, _touches, _neighbourhood) = (null, false, 0, null);
    }

    private static async Task RenderWaitingAsync()
    {
        _isLoopRunning = true;
        try
        {
            // A load has every piece ask in the same frame, the first of them before the others; the nearest is known
            // only once they all have.
            await Wait.NextFrame();
            while (TakeNext() is { } lighting)
            {
                lighting._requiresUpdate = false;
                await lighting.RenderAsync().PrintExceptionsOnFaultedAsync();
            }
        }
        finally
        {
            _isLoopRunning = false;
        }
    }

    private static PlaceableLighting? TakeNext()
    {
        Waiting.RemoveAll(static lighting => lighting is not { IsDestroyed: false, _requiresUpdate: true });
        var viewer = Camera.Main?.Transform.Position ?? Vector3.Zero;
        var reach = SceneLighting.Of(Scene.Main).ShadowDistance / 2;
        var (nextIndex, nextKey) = (-1, default((long Touch, bool IsNear, float Distance)));
        for (var i = 0; i < Waiting.Count; i++)
        {
            var position = Waiting[i].Transform.Position;
            var isNear = _neighbourhood is { } neighbourhood && Vector3.Distance(position, neighbourhood) <= reach;
            var key = (Waiting[i]._touch, isNear, -Vector3.Distance(position, viewer));
            if (nextIndex < 0 || key.CompareTo(nextKey) > 0)
            {
                (nextIndex, nextKey) = (i, key);
            }
        }

        if (nextIndex < 0)
        {
            return null;
        }

        var next = Waiting[nextIndex];
        Waiting.RemoveAt(nextIndex);
        _neighbourhood = nextKey.IsNear ? _neighbourhood : next.Transform.Position;
        return next;
    }

    private void Enqueue(bool isTouched)
    {
        if (Disabled || !_hasCollectedRenderers)
        {
            return;
        }

        _touch = isTouched ? ++_touches : _requiresUpdate ? _touch : 0;
        if (!_requiresUpdate)
        {
            _requiresUpdate = true;
            Waiting.Add(this);
        }

        if (!_isLoopRunning)
        {
            RenderWaitingAsync().PrintExceptionsOnFaulted();
        }
    }

    private async Task RenderAsync()
    {
        // The shared answer may have come while this object waited for its turn.
        if (IsAnswered)
        {
            return;
        }

        var request = _localRequest;
        EngineSphericalHarmonicsL2 result = NetworkedUserData.LocalBasicPlaceableLighting
            ? await new DirectionalSHProjector().RenderAsync(Transform, DestroyToken)
            : await SHManager.Current.RenderAsync(Transform.Position, SharedCube, DestroyToken);
        DestroyToken.ThrowIfCancellationRequested();

        // Whichever request this result is for, it must not replace the shared answer to the present one.
        if (IsAnswered)
        {
            return;
        }

        Apply(result);
        if (IsSpawned && IsElectedRenderer)
        {
            SendSubmitSphericalHarmonicsRpc(new NetworkSphericalHarmonicsL2(request, result));
        }
    }
}
