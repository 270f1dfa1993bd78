namespace Engine.Graphics;

/// <summary>
/// Draws its scene, in every frame while it is enabled and otherwise on request. Screen points are pixels and viewport
/// points run from 0 to 1, both from the bottom left; their z is the distance in front of the camera.
/// </summary>
public sealed partial class Camera : Component
{
    public const string MainTag = "MainCamera";

    internal static readonly Rect WholeViewport = new(0, 0, 1, 1);

    private static readonly List<Camera> EnabledCameras = [];

    /// <summary>The first enabled camera whose object has the <see cref="MainTag"/>.</summary>
    public static Camera? Main => EnabledCameras.Find(static camera => camera.SceneObject.Tag == MainTag);

    /// <summary>The enabled cameras.</summary>
    public static IReadOnlyList<Camera> All => EnabledCameras;

    /// <summary>The vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 60;

    public float NearClip { get; set; } = 0.05f;

    public float FarClip { get; set; } = 1000;

    public bool IsOrthographic { get; set; }

    /// <summary>Half the height that an orthographic camera sees.</summary>
    public float OrthographicSize { get; set; } = 5;

    public LayerMask CullingMask { get; set; } = LayerMask.All;

    /// <summary>Whether the scene's sky, if it has one, shows in place of the background colour.</summary>
    public bool ShowsSky { get; set; } = true;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Cameras of a higher order draw later, over the others.</summary>
    public int Order { get; set; }

    /// <summary>The part of the target that is drawn, in fractions of its size.</summary>
    public Rect Viewport { get; set; } = WholeViewport;

    /// <summary>Where the camera draws; the screen when null.</summary>
    public RenderTexture? Target { get; set; }

    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Fast;

    /// <summary>
    /// The place in <see cref="RenderPipeline.Renderers"/> of the set-up that this camera draws with.
    /// </summary>
    public int RendererIndex { get; set; }

    /// <summary>The viewport in pixels.</summary>
    public Rect PixelRect => PixelRectIn(Target?.Width ?? Screen.Width, Target?.Height ?? Screen.Height);

    public float Aspect => PixelRect.Width / PixelRect.Height;

    /// <summary>From the world to the camera's space, in which it looks along z. Scale is ignored.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Pose);

    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    // Whatever wakes together with a camera can ask for the main one.
    public override int ExecutionOrder => -1;

    /// <summary>The view matrix of a camera at that pose.</summary>
    public static Matrix4x4 ViewFrom(Pose pose) =>
        Matrix4x4.Compose(pose.Inverted.Position, pose.Inverted.Rotation, Vector3.One);

    /// <summary>Maps a box that is centred on the z axis to the range from -1 to 1 on every axis.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        Matrix4x4.CreateTranslation(0, 0, -(near + far) / 2)
        * Matrix4x4.CreateScale(1 / halfWidth, 1 / halfHeight, 2 / (far - near));

    /// <summary>Maps a frustum to the range from -1 to 1 on every axis.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        var zoom = 1 / MathF.Tan(float.DegreesToRadians(fieldOfView) / 2);
        return new Matrix4x4
        {
            M11 = zoom / aspect,
            M22 = zoom,
            M33 = (far + near) / (far - near),
            M34 = 1,
            M43 = -2 * far * near / (far - near),
        };
    }

    /// <summary>Takes over the other camera's settings and its pose.</summary>
    public void CopyFrom(Camera other)
    {
        (FieldOfView, NearClip, FarClip) = (other.FieldOfView, other.NearClip, other.FarClip);
        (IsOrthographic, OrthographicSize) = (other.IsOrthographic, other.OrthographicSize);
        (CullingMask, ShowsSky, BackgroundColor) = (other.CullingMask, other.ShowsSky, other.BackgroundColor);
        (Order, Viewport, Target) = (other.Order, other.Viewport, other.Target);
        (AntiAliasing, RendererIndex) = (other.AntiAliasing, other.RendererIndex);
        Transform.Pose = other.Transform.Pose;
    }

    public Vector3 WorldToViewportPoint(Vector3 point)
    {
        var local = Transform.Pose.InverseTransformPoint(point);
        return new Vector3(local.AsVector2() / HalfSizeAt(local.Z) / 2 + new Vector2(0.5f), local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 point) =>
        Transform.Pose.TransformPoint(
            new Vector3((point.AsVector2() * 2 - Vector2.One) * HalfSizeAt(point.Z), point.Z));

    public Vector2 ScreenToViewportPoint(Vector2 point) => (point - PixelRect.Position) / PixelRect.Size;

    public Vector2 ViewportToScreenPoint(Vector2 point) => PixelRect.Position + point * PixelRect.Size;

    public Vector3 WorldToScreenPoint(Vector3 point)
    {
        var inViewport = WorldToViewportPoint(point);
        return new Vector3(ViewportToScreenPoint(inViewport.AsVector2()), inViewport.Z);
    }

    /// <summary>The ray through the point, starting on the near plane.</summary>
    public Ray ViewportPointToRay(Vector2 point)
    {
        var direction = IsOrthographic ? Vector3.Forward : new Vector3((point * 2 - Vector2.One) * HalfSizeAt(1), 1);
        return new Ray(ViewportToWorldPoint(new Vector3(point, NearClip)), Transform.TransformDirection(direction));
    }

    /// <inheritdoc cref="ViewportPointToRay"/>
    public Ray ScreenPointToRay(Vector2 point) => ViewportPointToRay(ScreenToViewportPoint(point));

    internal Rect PixelRectIn(int width, int height)
    {
        var size = new Vector2(width, height);
        var (min, max) = (Vector2.Round(Viewport.Position * size), Vector2.Round(Viewport.Max * size));
        return new Rect(min, Vector2.Max(max - min, Vector2.One));
    }

    internal Matrix4x4 ProjectionFor(float aspect) => IsOrthographic
        ? Orthographic(OrthographicSize * aspect, OrthographicSize, NearClip, FarClip)
        : Perspective(FieldOfView, aspect, NearClip, FarClip);

    protected override void OnEnable()
    {
        RenderPipeline.Start();
        EnabledCameras.Add(this);
    }

    protected override void OnDisable() => EnabledCameras.Remove(this);

    private Vector2 HalfSizeAt(float depth) =>
        new Vector2(Aspect, 1)
        * (IsOrthographic ? OrthographicSize : depth * MathF.Tan(float.DegreesToRadians(FieldOfView) / 2));
}
