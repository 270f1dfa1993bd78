/*
 * Keeps a world-space badge in step with its owner's user data and with the locations. Handlers do
 * no painting: they set a stale flag, and the next late update that has a living user record fills
 * in the labels and then fits texture and quad to them. Users and locations that already exist are
 * walked at the start and newcomers arrive by event; OnDestroy takes the handlers off again.
 * Facing the camera is separate work, done before a camera renders while the component is enabled.
 */
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.UI;
using Runtime.Alignment;
using Runtime.Data;

namespace Runtime.Avatars;

/// <summary>
/// Names the owner of the network object above it, and says where they are. It paints the document on its object
/// onto the quad there, which it sizes to fit and turns to every camera.
/// </summary>
public sealed class BadgeDocument : Component
{
    private static readonly Vector2 RoomForLayout = new(2048);

    private Document _uiDocument = null!;
    private Renderer _renderer = null!;
    private NetworkObject _networkObject = null!;
    private NetworkedUserData? _networkedUserData;
    private bool _isStale;

    /// <summary>Interface points to a metre.</summary>
    public float PixelsPerMeter { get; init; } = 624;

    protected override void OnAwake()
    {
        (_uiDocument, _renderer) = (SceneObject.Get<Document>(), SceneObject.Get<Renderer>());
        // The player's network object sits above the badge; its owner id later picks the matching
        // user data.
        _networkObject = SceneObject.FindInParents<NetworkObject>()!;
        _renderer.Enabled = false;
    }

    protected override void OnEnable() => RenderPipeline.BeforeCameraRender += Face;

    protected override void OnStart()
    {
        // The events report newcomers, so those already present are passed to the same handler
        // first.
        NetworkedUserData.NetworkedUserDatas.ForEach(OnUserDataAdded);
        NetworkedUserData.NetworkedUserDataAdded += OnUserDataAdded;
        Location.Locations.ForEach(OnLocationAdded);
        Location.LocationAdded += OnLocationAdded;
        Location.LocationOwnerChanged += OnLocationOwnerChanged;
    }

    // A newcomer changes several things at once; the badge is painted once for all of them.
    protected override void OnLateUpdate()
    {
        // The flag stays set while no user data is known, so changes that come early are painted
        // once it arrives.
        if (_isStale && _networkedUserData is { IsDestroyed: false } user)
        {
            _isStale = false;
            FillIn(user);
            FitQuad();
        }
    }

    protected override void OnDisable() => RenderPipeline.BeforeCameraRender -= Face;

    protected override void OnDestroy()
    {
        NetworkedUserData.NetworkedUserDataAdded -= OnUserDataAdded;
        Location.LocationAdded -= OnLocationAdded;
        Location.LocationOwnerChanged -= OnLocationOwnerChanged;
        _networkedUserData?.Name.Changed -= OnNameChanged;
        foreach (var location in Location.Locations)
        {
            location.Clients.Changed -= OnClientsChanged;
            location.Name.Changed -= OnNameChanged;
        }
    }

    private void OnUserDataAdded(NetworkedUserData data)
    {
        if (data.OwnerClientId == _networkObject.OwnerClientId)
        {
            (_networkedUserData, _isStale) = (data, true);
            data.Name.Changed += OnNameChanged;
        }
    }

    private void OnLocationAdded(Location location)
    {
        location.Clients.Changed += OnClientsChanged;
        location.Name.Changed += OnNameChanged;
        _isStale = true;
    }

    private void OnLocationOwnerChanged(Location location, ulong previous, ulong current) => _isStale = true;

    private void OnClientsChanged(ListChange<ulong> change) => _isStale = true;

    private void OnNameChanged(string previous, string current) => _isStale = true;

    private void FillIn(NetworkedUserData user)
    {
        var root = _uiDocument.Root;
        var location = Location.Of(user.OwnerClientId);
        var locationName = root.Get<Label>("LocationName");
        root.Get<Label>("UserName").Text = user.DisplayName;
        // Without a location the left side is null, which equals no id, so the icon is hidden.
        root.Get<Element>("Icon").IsDisplayed = location?.LocationOwnerId == user.OwnerClientId;
        locationName.Text = location?.Name.Value ?? "";
        locationName.IsDisplayed = locationName.Text != "";
    }

    private void FitQuad()
    {
        // The last texture would otherwise keep the badge from growing.
        var panel = _uiDocument.Panel;
        panel.TargetTexture?.Destroy();
        (panel.TargetTexture, panel.Size) = (null, RoomForLayout);
        // The size read next depends on the new texts, so the layout has to run now, in the large
        // panel.
        panel.UpdateLayout();

        // Size is in interface points: at 624 points to a metre, a badge 312 wide makes a quad 0.5
        // m wide. The panel's scale changes the pixel count and not the quad, so a scale of 2
        // gives 624 pixels there.
        var size = _uiDocument.Root.Get<Element>("Badge").Layout.Size;
        var pixels = Vector2.Round(size * panel.Scale);
        panel.TargetTexture = Panel.CreateTexture((int)pixels.X, (int)pixels.Y, hasMips: true);
        _renderer.Material!.Texture = panel.TargetTexture;
        _renderer.Enabled = true;
        Transform.LocalScale = new Vector3(size / PixelsPerMeter, 1);
    }

    /// <summary>
    /// Looks from the camera towards the badge, so its forward axis points away from the viewer;
    /// the camera's up vector makes it tilt along.
    /// </summary>
    private void Face(Camera camera) => Transform.Rotation =
        Quaternion.LookRotation(Transform.Position - camera.Transform.Position, camera.Transform.Up);
}
