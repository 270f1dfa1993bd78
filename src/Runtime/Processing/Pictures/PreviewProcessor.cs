/*
 * Builds a temporary copy of a stored object, photographs it from each side that may be its front,
 * and stores the most detailed picture in the object's document. ProcessAsset takes the headings
 * from FrontFinder, and CaptureTurned applies each to the one copy before CaptureObject renders
 * it. CaptureObject can also be called by itself; it borrows the target's scene, adding a light
 * and a camera and changing the ambient light only for the length of the call.
 */
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>Gives a stored placeable the picture by which the library shows it.</summary>
public sealed class PreviewProcessor : IAssetProcessor
{
    private const int PreviewSize = 128;
    private const float FieldOfView = 60;
    private const float Margin = 1.06f;
    private const float NearClip = 0.01f;
    private const float DistancePerRadius = 1.8f;
    private const float FarClipPerDistance = 2.2f;

    private static readonly Color DefaultAmbient = new(0.5f, 0.5f, 0.5f);
    private static readonly Vector3 LightDirection = new(0.3f, -1, 0);
    /// <summary>
    /// Has length 1, since 1 + 4 + 4 is 3 squared, so multiplying it by a distance puts the camera
    /// exactly that far away.
    /// </summary>
    private static readonly Vector3 ToCamera = new Vector3(1, 2, 2) / 3;
    private static readonly Quaternion CameraRotation = Quaternion.LookRotation(-ToCamera);

    // The light falls almost straight down, which alone would leave every front in the same deep shade.
    private static readonly Color FillColor = new(0.66f, 0.66f, 0.66f);
    private static readonly Vector3 ToFill = new(0.4f, -0.3f, 1);

    /// <summary>Pictures the placeables of its scene, framed on the target, over a clear ground.</summary>
    public static Texture2D CaptureObject(SceneObject target, int width, int height, Color? ambient = null)
    {
        // Measured anew on every call, because turning the target changes its bounds in the world.
        var bounds = SceneObjectUtils.GetExactCombinedMeshRendererBounds(target, localSpace: false);
        var distance = DistanceFor(target, bounds);
        var lighting = SceneLighting.Of(target.Scene);
        var usualAmbient = lighting.Ambient;
        var light = new SceneObject("Light", scene: target.Scene);
        var eye = new SceneObject("TempCaptureCamera", scene: target.Scene);
        try
        {
            lighting.Ambient = AmbientProbe.Uniform(ambient ?? DefaultAmbient).Leaning(ToFill, FillColor);
            light.Transform.Rotation = Quaternion.LookRotation(LightDirection);
            light.Add(new Light { Kind = LightKind.Directional });
            eye.Transform.Pose = new Pose(bounds.Center + ToCamera * distance, CameraRotation);
            var camera = eye.Add(new Camera
            {
                Enabled = false,
                ShowsSky = false,
                BackgroundColor = Color.Clear,
                CullingMask = LayerMask.Of(Layers.Placeable),
                FieldOfView = FieldOfView,
                NearClip = NearClip,
                FarClip = FarClipPerDistance * distance,
            });
            return camera.Capture(width, height);
        }
        finally
        {
            // Several captures may follow one another in the same scene without a pause, and a
            // light or an ambient left over from one would brighten the next.
            eye.DestroyImmediately();
            light.DestroyImmediately();
            lighting.Ambient = usualAmbient;
        }
    }

    public async Task ProcessAsset(ISerializedAsset asset)
    {
        var document = (SerializedObjectAsset)asset;
        using var copy = await TemporaryCopy.CreateAsync(document);
        // The headings are all worked out before the first capture turns the copy, as FrontFinder
        // needs it unturned. There is at least one, so MaxBy finds a picture; on equal detail the
        // first wins.
        var preview = FrontFinder.CandidateHeadings(copy.Root, document.PlacementSnapDirection)
            .Select(heading => CaptureTurned(copy.Root, heading))
            .MaxBy(FrontFinder.DetailOf)!;
        Log.Info($"Created preview for {document.Guid}");
        // The pixels must be taken over before the texture is destroyed.
        document.Preview = ImageBlobRef.FromTexture(preview);
        preview.Destroy();
        await IAssetManager.Current.UpdateAssetAsync(document);
    }

    private static Texture2D CaptureTurned(SceneObject target, Quaternion heading)
    {
        // Sets the rotation outright, so the headings do not add up from one capture to the next.
        target.Transform.Rotation = heading;
        return CaptureObject(target, PreviewSize, PreviewSize);
    }

    // The usual distance cuts the corners off a boxy piece, so the camera steps back until all of it is in view.
    private static float DistanceFor(SceneObject target, Bounds bounds)
    {
        // Half the view's width at distance 1, made smaller by the margin: tan 30° / 1.06 is about
        // 0.545.
        var spread = float.TanPi(FieldOfView / 360) / Margin;
        // In camera space a larger Z lies farther off, where the view is wider, so it lowers the
        // distance needed. A vertex at X = 1 and Z = 0.5 needs about 1 / 0.545 - 0.5 = 1.34.
        var needed =
            from vertex in SceneObjectUtils.GetWorldVertices(target)
            let seen = CameraRotation.Inverted * (vertex - bounds.Center)
            select MathF.Max(MathF.Abs(seen.X), MathF.Abs(seen.Y)) / spread - seen.Z;
        // The usual distance is the least that is used, and NearClip keeps the result above zero
        // for a target without any extent.
        return needed.Append(bounds.Extents.Length() * DistancePerRadius).Append(NearClip).Max();
    }
}
