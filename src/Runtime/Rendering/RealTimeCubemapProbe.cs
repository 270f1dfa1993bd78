/*
 * Initialize either reports at once that the basic capabilities are missing, or spawns a scene
 * object whose OnStart runs the test over several frames. A disabled camera draws an empty view
 * into a small cube, whose faces are then read back and checked. Reasons for failure travel up as
 * strings, with null for success, and end in RenderingCapabilities, whose change event makes
 * SHManager warm up its shaders. The static flag allows one start until Reset is called.
 */
using System.Runtime.InteropServices;
using Engine;
using Engine.Graphics;
using Runtime.Data;
using Runtime.Utils;

namespace Runtime.Rendering;

/// <summary>
/// Finds out, once at start-up, whether this device really renders cube maps: it clears each face to a known colour and
/// reads it back. The verdict goes to <see cref="RenderingCapabilities"/>.
/// </summary>
public sealed class RealTimeCubemapProbe : Component
{
    public const string ForceFailureOption = "-force-cubemap-probe-failure";

    /// <summary>The place, among the pipeline's renderers, of the one that draws cube maps.</summary>
    public const int ProbeRendererIndex = 2;

    /// <summary>
    /// Size, samples and half-float format match the cubes that SHManager.CreateCube makes on a
    /// hardware device, so the test exercises the same kind of target.
    /// </summary>
    private const int ProbeSize = 32;
    private const int ProbeSamples = 8;
    private const int ProbeAttempts = 2;
    private const float LeastBlue = 0.25f;
    private const float LeastMatchingShare = 0.95f;
    private const string ExceptionFailure = "probe-exception";

    /// <summary>
    /// ValidateFace relies on red &lt; green &lt; blue and on blue being above LeastBlue, so a new
    /// colour must keep both.
    /// </summary>
    private static readonly Color ProbeColor = new(0.1f, 0.2f, 0.8f);
    private static readonly Vector3 FarBelow = new(0, -100_000, 0);

    private static bool _started;

    public static bool ProbeFailureForced => Application.IsDebugBuild
        && Application.CommandLine.Contains(ForceFailureOption, StringComparer.OrdinalIgnoreCase);

    public static void Reset() => _started = false;

    /// <summary>Starts the test, unless it has been started or nobody is there to see a picture.</summary>
    public static void Initialize()
    {
        (var wasStarted, _started) = (_started, true);
        // The flag is already set here, so a call that leaves at this point still uses up the
        // start.
        if (wasStarted || !GraphicsDevice.IsOpen || OperatingSystem.IsAndroid() || Application.IsDedicatedServer)
        {
            return;
        }

        if (RenderingCapabilities.BaseCapabilitiesSupported)
        {
            new SceneObject("[Real-Time Cubemap Probe]").Add<RealTimeCubemapProbe>();
        }
        else
        {
            RenderingCapabilities.SetProbeFailed(
                RenderingCapabilities.UnsupportedCapabilitiesFailure, persistCompatibility: false);
        }
    }

    /// <summary>The reason why the pixels of a face are not those of a working device, or null.</summary>
    public static string? ValidateFace(ReadOnlySpan<Color> pixels, CubeFace face)
    {
        // Without this check an empty face would pass, since 0 matches >= 0.95 * 0.
        if (pixels.IsEmpty)
        {
            return $"readback-empty-face-{face:D}";
        }

        var matching = 0;
        foreach (var pixel in pixels)
        {
            // One such pixel fails the face. Left to the comparison below it would merely not
            // match, and a face of 1024 pixels tolerates 51 of those.
            if (!pixel.Rgb.AllFinite)
            {
                return $"readback-nan-face-{face:D}";
            }

            // Comparing the order of the channels, not their exact values, tolerates rounding and
            // shifts in brightness.
            matching += pixel.R < pixel.G && pixel.G < pixel.B && pixel.B > LeastBlue ? 1 : 0;
        }

        // For 32 * 32 = 1024 pixels the threshold is 972.8, so 973 must match.
        return matching >= LeastMatchingShare * pixels.Length ? null : $"readback-color-face-{face:D}";
    }

    protected override void OnStart() => RunAsync().PrintExceptionsOnFaulted();

    private static async Task ProbeAsync()
    {
        RenderingCapabilities.BeginProbe();
        await Wait.NextFrame();
        for (var attempt = 1; attempt <= ProbeAttempts; attempt++)
        {
            if (await ProbeOnceAsync() is not { } failure)
            {
                continue;
            }

            Log.Warning($"[RenderingCapabilities] Cubemap probe attempt {attempt} failed: {failure}");
            if (attempt == 1)
            {
                await Wait.NextFrame();
            }

            RenderingCapabilities.SetProbeFailed(failure, persistCompatibility: true);
            return;
        }

        RenderingCapabilities.SetProbePassed();
    }

    private static async Task<string?> ProbeOnceAsync()
    {
        if (ProbeFailureForced)
        {
            return "forced-failure";
        }

        var cube = new RenderTexture(ProbeSize, ProbeSize, TextureFormat.RgbaHalf)
        {
            Name = "Real-Time Cubemap Probe",
            IsCube = true,
            Samples = ProbeSamples,
        };
        var camera = CreateCamera();
        try
        {
            // A reason from rendering skips the readback, because ?? evaluates its right side only
            // after null.
            return cube.Create() ? await RenderFacesAsync(camera, cube) ?? ReadAndValidateFaces(cube) : "create-failed";
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            return ExceptionFailure;
        }
        finally
        {
            camera.SceneObject.Destroy();
            cube.Destroy();
        }
    }

    private static Camera CreateCamera()
    {
        var stand = new SceneObject("[Real-Time Cubemap Probe Camera]");
        stand.Transform.Position = FarBelow;
        return stand.Add(new Camera
        {
            Enabled = false,
            ShowsSky = false,
            BackgroundColor = ProbeColor,
            CullingMask = default,
            RendererIndex = ProbeRendererIndex,
        });
    }

    private static async Task<string?> RenderFacesAsync(Camera camera, RenderTexture cube)
    {
        // Waiting a frame after each face spreads the drawing over several frames.
        foreach (var face in Enum.GetValues<CubeFace>())
        {
            try
            {
                camera.Render(cube, face);
            }
            catch (GraphicsUnavailableException)
            {
                // Only this exception names the face; others reach the catch in ProbeOnceAsync and
                // become ExceptionFailure.
                return $"render-failed-face-{face:D}";
            }

            await Wait.NextFrame();
        }

        return null;
    }

    /// <summary>
    /// The query is lazy, so faces after the first bad one are not read.
    /// </summary>
    private static string? ReadAndValidateFaces(RenderTexture cube) =>
        Enum.GetValues<CubeFace>()
            .Select(face => ReadAndValidateFace(cube, face))
            .FirstOrDefault(failure => failure is not null);

    // Read as floats, since bytes would hide a pixel that is not a number.
    private static string? ReadAndValidateFace(RenderTexture cube, CubeFace face)
    {
        // The cast to Color needs four floats per pixel, and the pixels must be checked before the
        // readback is destroyed.
        var readBack = cube.ReadPixels(TextureFormat.RgbaFloat, face);
        var failure = ValidateFace(MemoryMarshal.Cast<byte, Color>(readBack.Data), face);
        readBack.Destroy();
        return failure;
    }

    private async Task RunAsync()
    {
        try
        {
            await ProbeAsync();
        }
        catch (Exception exception)
        {
            // Catches what ProbeOnceAsync does not, so that an exception still leads to a verdict.
            Log.Exception(exception);
            RenderingCapabilities.SetProbeFailed(ExceptionFailure, persistCompatibility: true);
        }
        finally
        {
            SceneObject.Destroy();
        }
    }
}
