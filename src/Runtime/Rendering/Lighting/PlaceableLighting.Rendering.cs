using Engine;
using Engine.Graphics;
using Runtime.Data;
using Runtime.Rendering.Harmonics;
using Runtime.Utils;

namespace Runtime.Rendering;

// All objects share one cube, and so take turns. What someone touched comes first, the latest touch before the others;
// then, as after a load, what stands nearest to the viewer, who would otherwise walk a building of hundreds of pieces
// past unlit furniture while the far storeys were lit. The viewer is asked again for each turn, so the order follows
// them as they walk.
public sealed partial class PlaceableLighting
{
    private static readonly List<PlaceableLighting> Waiting = [];

    private static RenderTexture? _renderTexture;
    private static bool _isLoopRunning;
    private static long _touches;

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
        (_renderTexture, _isLoopRunning, _touches) = (null, false, 0);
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
        var (nextIndex, nextDistance) = (-1, float.PositiveInfinity);
        for (var i = 0; i < Waiting.Count; i++)
        {
            var distance = Vector3.DistanceSquared(Waiting[i].Transform.Position, viewer);
            if (nextIndex < 0 || Waiting[i]._touch > Waiting[nextIndex]._touch
                || (Waiting[i]._touch == Waiting[nextIndex]._touch && distance < nextDistance))
            {
                (nextIndex, nextDistance) = (i, distance);
            }
        }

        if (nextIndex < 0)
        {
            return null;
        }

        var next = Waiting[nextIndex];
        Waiting.RemoveAt(nextIndex);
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
