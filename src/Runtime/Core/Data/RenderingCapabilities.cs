using Engine;
using Engine.Graphics;

namespace Runtime.Data;

/// <summary>What this device's graphics can do, and how the start-up test of real-time cube maps went.</summary>
public static class RenderingCapabilities
{
    public const int RestartInCompatibilityModeExitCode = 42;
    public const string UnsupportedCapabilitiesFailure = "unsupported-capabilities";
    public const string ForceD3D11Option = "-force-d3d11";

    private const string InterfaceWithFallback = "Direct3D12";

    private static bool? _baseCapabilitiesSupported;
    private static bool? _forceD3D11;

    /// <summary>Raised when the test passes or fails.</summary>
    public static event Action? ProbeCompletedChanged;

    public static RenderingProbeStatus ProbeStatus { get; private set; }

    /// <summary>Empty unless the test has failed.</summary>
    public static string ProbeFailure { get; private set; } = "";

    /// <summary>The user has dismissed the message about a failed test.</summary>
    public static bool ProbeMessageAcknowledged { get; set; }

    /// <summary>
    /// Compute shaders, and half-float colour that can be sampled and rendered to. The engine opens no device without
    /// them, so what is left to ask is whether there is a device, and a user in front of it.
    /// </summary>
    public static bool BaseCapabilitiesSupported => _baseCapabilitiesSupported ??=
        !OperatingSystem.IsAndroid() && !Application.IsDedicatedServer && GraphicsDevice.IsOpen;

    public static bool SupportsRealTimeCubemap =>
        BaseCapabilitiesSupported && ProbeStatus == RenderingProbeStatus.Passed;

    public static bool ProbeCompleted => ProbeStatus is RenderingProbeStatus.Passed or RenderingProbeStatus.Failed;

    public static bool LaunchedWithForceD3D11 =>
        _forceD3D11 ??= Application.CommandLine.Contains(ForceD3D11Option, StringComparer.OrdinalIgnoreCase);

    /// <summary>Whether an older graphics interface is there to fall back on; OpenGL has none.</summary>
    public static bool CanRestartInCompatibilityMode => OperatingSystem.IsWindows()
        && GraphicsDevice.Interface == InterfaceWithFallback
        && !LaunchedWithForceD3D11
        && ProbeStatus == RenderingProbeStatus.Failed
        && ProbeFailure != UnsupportedCapabilitiesFailure;

    public static string DeviceFingerprint => string.Join(
        " | ", GraphicsDevice.Interface, GraphicsDevice.Vendor, GraphicsDevice.Name, GraphicsDevice.Version);

    public static void Reset()
    {
        (_baseCapabilitiesSupported, _forceD3D11, ProbeCompletedChanged) = (null, null, null);
        (ProbeStatus, ProbeFailure, ProbeMessageAcknowledged) = (RenderingProbeStatus.Unknown, "", false);
    }

    public static void BeginProbe() => (ProbeStatus, ProbeFailure) = (RenderingProbeStatus.Running, "");

    public static void SetProbePassed()
    {
        (ProbeStatus, ProbeFailure) = (RenderingProbeStatus.Passed, "");

        // Passing in compatibility mode says nothing about the mode that failed.
        if (!LaunchedWithForceD3D11)
        {
            StoreCompatibilityRequired(false);
        }

        Log.Info($"[RenderingCapabilities] Real-time cubemap probe passed on {DeviceFingerprint}.");
        ProbeCompletedChanged?.Invoke();
    }

    public static void SetProbeFailed(string failure, bool persistCompatibility)
    {
        (ProbeStatus, ProbeFailure) = (RenderingProbeStatus.Failed, failure);
        if (persistCompatibility)
        {
            StoreCompatibilityRequired(true);
        }

        Log.Warning($"[RenderingCapabilities] Real-time cubemap probe failed ({failure}) on {DeviceFingerprint}.");
        ProbeCompletedChanged?.Invoke();
    }

    private static void StoreCompatibilityRequired(bool isRequired)
    {
        GameSettings.RenderingCompatibilityRequired = isRequired;
        GameSettings.Flush();
    }
}
