using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.UI;
using Runtime.Data;
using Runtime.Portal;
using Runtime.Utils;
using StyleVariant = Mirendo.SharedUI.TextFieldComponent.TextFieldComponent.StyleVariant;

namespace Runtime.SharedUI;

/// <summary>The choice of the avatar's head, accessory and colour, and of the name that others see.</summary>
public sealed class AvatarPage : Page
{
    private const int NoAccessory = -1;

    /// <summary>The width of a choice's picture.</summary>
    public const int ChoicePixels = 120;

    /// <summary>The width of the large portrait.</summary>
    public const int PortraitPixels = 320;

    /// <summary>
    /// Every size of picture that the page draws, for the warm-up to draw once. After a warm-up a pixel wide, the
    /// page's first picture took some 50 ms longer than the next, in the frame in which the page opened; a warm-up of
    /// 64 or 128 pixels left that as it was, one at the page's own sizes took it away.
    /// </summary>
    public static readonly IReadOnlyList<int> PictureSizes = [ChoicePixels, PortraitPixels];

    private const double SecondsBetweenPortraits = 0.1;

    /// <summary>
    /// The most portraits drawn in one frame. Each is a scene of its own drawn and read back, so the page opens with
    /// empty tiles of their size and fills them a few a frame rather than stalling the frame in which it opens.
    /// </summary>
    public const int PortraitsPerFrame = 2;

    private static readonly TimeSpan RenameTimeout = TimeSpan.FromSeconds(10);

    // The wizard and the navigation bar each show a tree of this page, and both have to tell the truth.
    private readonly List<View> _views = [];

    // The name that is on its way to the portal, or that the portal has refused.
    private string _invalidUserName = "";
    private Texture2D? _portrait;
    private bool _isPortraitDue;
    private (int Asked, int Shown) _portraits;

    // The pictures still to draw, in the order in which the page shows them.
    private readonly Queue<DuePicture> _duePictures = [];
    private long _paintingFrame = -1;
    private int _paintedThisFrame;

    /// <summary>
    /// Makes a square picture for the caller to own, or null without a graphics device; it may come in a later frame.
    /// </summary>
    public delegate Task<Texture2D?> PortraitPainter(int headId, int accessoryId, Color hairColor, int pixels);

    /// <summary>One for each head.</summary>
    public required IReadOnlyList<Combination> AccessoryCombinations { get; init; }

    public required PortraitPainter DrawPortrait { get; init; }

    public string UserName
    {
        get => _invalidUserName.Length > 0 ? _invalidUserName : GameSettings.UserName;
        set => UpdateNameAsync(value.Trim()).PrintExceptionsOnFaulted();
    }

    public StyleVariant UserNameStyleVariant { get; private set; }

    public int UserNameMaxLength => GameSettings.LongestUserName;

    public override void Open()
    {
        if (_invalidUserName.Length == 0)
        {
            UserNameStyleVariant = StyleVariant.Primary;
        }
    }

    public void ChangeHead(int index)
    {
        GameSettings.HeadId = index;
        ChangeAccessory(IsAllowed(GameSettings.AccessoryId + 1) ? GameSettings.AccessoryId + 1 : 0);
    }

    /// <param name="index">That of the accessory's button, of which the first stands for none.</param>
    public void ChangeAccessory(int index)
    {
        GameSettings.AccessoryId = index + NoAccessory;
        _views.ForEach(ShowChoices);
        RedrawPortraitAsync().PrintExceptionsOnFaulted();
        GameSettings.RefreshSettings();
    }

    protected override void OnEnable() => Initialized.Add(SetUp);

    // The image keeps its size from the style sheet, so the row does not move when its picture comes.
    private void AddChoice(Element collection, int headId, int accessoryId, Color hairColor)
    {
        var button = collection.Add(new Button().WithClass("avatar__choice"));
        var image = button.Add(new Image { IsPickable = false });
        _duePictures.Enqueue(new DuePicture(image, headId, accessoryId, hairColor));
    }

    // The large portrait shares the budget with the choices.
    private async Task WaitForRoomAsync()
    {
        while (_paintingFrame == Clock.FrameCount && _paintedThisFrame >= PortraitsPerFrame)
        {
            await Wait.NextFrame();
        }

        if (_paintingFrame != Clock.FrameCount)
        {
            (_paintingFrame, _paintedThisFrame) = (Clock.FrameCount, 0);
        }

        _paintedThisFrame++;
    }

    // A picture is read back over the frames after it is drawn, so the next is drawn without waiting for it.
    private async Task PaintChoicesAsync()
    {
        var coming = new List<Task>();
        while (_duePictures.TryDequeue(out var due))
        {
            await WaitForRoomAsync();
            coming.Add(ShowAsync(due.Image, DrawPortrait(due.HeadId, due.AccessoryId, due.HairColor, ChoicePixels)));
        }

        await Task.WhenAll(coming);

        static async Task ShowAsync(Image image, Task<Texture2D?> picture) => image.Texture = await picture;
    }

    private bool IsAllowed(int accessoryButton) =>
        AccessoryCombinations.ElementAtOrDefault(GameSettings.HeadId).AllowedStates?.ElementAtOrDefault(accessoryButton)
        ?? accessoryButton == 0;

    private void SetUp(Element root)
    {
        var (heads, accessories) = (root.Get("HeadCollection"), root.Get("AccessoryCollection"));
        var isPainting = _duePictures.Count > 0;

        // The choices all wear the colour of the moment they were made, whatever the frame in which they are drawn.
        var hairColor = GameSettings.HeadColor;
        for (var head = 0; head < AccessoryCombinations.Count; head++)
        {
            AddChoice(heads, head, NoAccessory, hairColor);
        }

        for (var accessory = 0; accessory < AccessoryCombinations[0].AllowedStates.Count - 1; accessory++)
        {
            AddChoice(accessories, headId: 0, accessory, hairColor);
        }

        var view = new View(
            [.. heads.FindAll<Button>()],
            [.. accessories.FindAll<Button>()],
            root.Get<ColorPicker>("HeadColorPicker"),
            root.Get<Image>("Portrait"));
        foreach (var (index, button) in view.Heads.Index())
        {
            button.Clicked += () => ChangeHead(index);
        }

        foreach (var (index, button) in view.Accessories.Index())
        {
            button.Clicked += () => ChangeAccessory(index);
        }

        view.Picker.Get<Foldout>().Value = false;
        view.Picker.SetValueWithoutNotify(GameSettings.HeadColor);
        view.Picker.On<ChangeEvent<Color>>(change => ChangeColor(change.NewValue, view));
        _views.Add(view);
        ShowChoices(view);
        RedrawPortraitAsync().PrintExceptionsOnFaulted();
        if (!isPainting)
        {
            PaintChoicesAsync().PrintExceptionsOnFaulted();
        }
    }

    // A drag in the colour picker changes the avatar every frame.
    private async Task RedrawPortraitAsync()
    {
        if (!_isPortraitDue)
        {
            _isPortraitDue = true;
            await Wait.Seconds(SecondsBetweenPortraits);
            await WaitForRoomAsync();
            _isPortraitDue = false;
            var asked = ++_portraits.Asked;
            var drawn = await DrawPortrait(
                GameSettings.HeadId, GameSettings.AccessoryId, GameSettings.HeadColor, PortraitPixels);

            // A portrait is read back over the frames after it is drawn, so one asked for later may come first.
            if (asked < _portraits.Shown)
            {
                drawn?.Destroy();
                return;
            }

            _portraits.Shown = asked;
            var previous = _portrait;
            _portrait = drawn;
            _views.ForEach(view => view.Portrait.Texture = _portrait);
            previous?.Destroy();
        }
    }

    // What is chosen cannot be clicked, like what is not allowed; being checked sets it apart from that.
    private void ShowChoices(View view)
    {
        foreach (var (index, button) in view.Heads.Index())
        {
            button.IsChecked = index == GameSettings.HeadId;
            button.Enabled = !button.IsChecked;
        }

        foreach (var (index, button) in view.Accessories.Index())
        {
            button.IsChecked = index + NoAccessory == GameSettings.AccessoryId;
            button.Enabled = !button.IsChecked && IsAllowed(index);
        }
    }

    private void ChangeColor(Color color, View source)
    {
        GameSettings.HeadColor = color;
        RedrawPortraitAsync().PrintExceptionsOnFaulted();
        foreach (var view in _views.Where(view => view != source))
        {
            view.Picker.SetValueWithoutNotify(color);
        }

        if (NetworkManager.Instance is { IsConnectedClient: true })
        {
            GameSettings.RefreshSettings();
        }
    }

    private async Task UpdateNameAsync(string name)
    {
        var portal = PortalSession.Current;
        if (name.Length == 0)
        {
            UseName(portal.User?.Name ?? GameSettings.UserName, StyleVariant.Primary);
            return;
        }

        (_invalidUserName, UserNameStyleVariant) = (name, StyleVariant.Verification);
        try
        {
            var request = await portal.CreateRequestAsync(HttpMethod.Post, "/user/update-name", RenameTimeout);
            (request.Body, request.ContentType) = (PortalJson.Write(name), PortalJson.ContentType);
            (await request.WithBearer(GameSettings.AuthenticationToken).SendAsync()).EnsureSuccess();
        }
        // A portal without an address fails here too, and the field must not stay on its pending look.
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Log.Exception(exception);
            UserNameStyleVariant = StyleVariant.Negative;
            return;
        }

        portal.User?.Name = name;
        UseName(name, StyleVariant.Positive);
    }

    private void UseName(string name, StyleVariant look)
    {
        (_invalidUserName, UserNameStyleVariant) = ("", look);
        GameSettings.UserName = name;
        GameSettings.RefreshSettings();
    }

    /// <summary>For each accessory button, whether its accessory may be worn with a head.</summary>
    public readonly record struct Combination(IReadOnlyList<bool> AllowedStates);

    private sealed record DuePicture(Image Image, int HeadId, int AccessoryId, Color HairColor);

    private sealed record View(Button[] Heads, Button[] Accessories, ColorPicker Picker, Image Portrait);
}
