using Engine;
using Engine.Graphics;
using Runtime.Data;
using Runtime.Rendering.Harmonics;
using Runtime.Utils;

namespace Runtime.Rendering;

// All objects share one cube, and so take turns. What the user touched last comes first.
public sealed partial class PlaceableLighting
{
    private static readonly Stack<PlaceableLighting> Waiting = [];

    private static RenderTexture? _renderTexture;
    private static bool _isLoopRunning;

    private bool _requiresUpdate;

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
        (_renderTexture, _isLoopRunning) = (null, false);
    }

    private static async Task RenderWaitingAsync()
    {
        _isLoopRunning = true;
        try
        {
            while (Waiting.TryPop(out var lighting))
            {
                if (lighting is { IsDestroyed: false, _requiresUpdate: true })
                {
                    lighting._requiresUpdate = false;
                    await lighting.RenderAsync().PrintExceptionsOnFaultedAsync();
                }
            }
        }
        finally
        {
            _isLoopRunning = false;
        }
    }

    private void Enqueue()
    {
        if (Disabled || !_hasCollectedRenderers)
        {
            return;
        }

        _requiresUpdate = true;
        Waiting.Push(this);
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
