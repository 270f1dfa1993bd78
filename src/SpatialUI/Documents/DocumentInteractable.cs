using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Runtime.Data;
using Runtime.Interfaces;

namespace Runtime.SpatialUI;

/// <summary>Makes a document on a quad usable by rays and fingertips, and shows and hides it as a whole.</summary>
public partial class DocumentInteractable : Interactable
{
    private MeshCollider? _meshCollider;
    private MeshRenderer _meshRenderer = null!;
    private Document _uiDocument = null!;
    private IPhotoSource? _photoSource;

    /// <summary>Raised when the document appears after having been hidden.</summary>
    public event Action? Shown;

    public bool Grabbable { get; init; }

    /// <summary>Such a document is shown by code alone; its show action only hides it.</summary>
    public bool StartHidden { get; init; }

    public bool ShowWhenPhotoModeOff { get; init; }

    public InputAction? ShowAction { get; init; }

    public PhotoMode PhotoMode { get; protected set; }

    public bool Visible => _meshCollider is { Enabled: true };

    public override bool IsMenu => true;

    public void Show()
    {
        var wasVisible = Visible;
        SetVisible(true);
        if (!wasVisible)
        {
            Shown?.Invoke();
        }
    }

    public void Hide()
    {
        SetVisible(false);
        _textField?.RemoveClass(KeyboardFocusClass);
    }

    public override bool IsSelectableBy(Interactor interactor) => Grabbable && base.IsSelectableBy(interactor);

    protected override void OnAwake()
    {
        base.OnAwake();
        _meshCollider = Colliders.FirstOrDefault() as MeshCollider;
        _meshRenderer = SceneObject.Get<MeshRenderer>();
        _uiDocument = SceneObject.Get<Document>();
        _uiDocument.Root.AddClass("xr-document");
        PrepareTextFields();
        if (StartHidden)
        {
            Hide();
        }

        if (ShowAction is { Bindings.Count: > 0 })
        {
            ShowAction.Enable();
            ShowAction.Performed += ToggleVisibility;
        }
    }

    // The photo source may sit on a document that is made after this one.
    protected override void OnStart()
    {
        _photoSource = IPhotoSource.Instance;
        _photoSource?.PhotoModeChanged += OnPhotoModeChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Interactor = null;
    }

    protected override void OnDestroy()
    {
        ShowAction?.Disable();
        ShowAction?.Performed -= ToggleVisibility;
        _photoSource?.PhotoModeChanged -= OnPhotoModeChanged;
    }

    protected virtual void ToggleVisibility()
    {
        if (PhotoMode != PhotoMode.Off)
        {
            return;
        }

        if (Visible)
        {
            Hide();
        }
        else if (!StartHidden)
        {
            Show();
        }
    }

    protected virtual void OnPhotoModeChanged(PhotoMode mode)
    {
        if (mode != PhotoMode.Off && PhotoMode == PhotoMode.Off)
        {
            Hide();
        }
        else if (mode == PhotoMode.Off && PhotoMode != PhotoMode.Off && ShowWhenPhotoModeOff)
        {
            Show();
        }

        PhotoMode = mode;
    }

    private void SetVisible(bool isVisible)
    {
        _meshCollider?.Enabled = isVisible;
        _meshRenderer.Enabled = isVisible;
        _uiDocument.Root.Style.Visibility = isVisible ? Visibility.Visible : Visibility.Hidden;

        // Its picture is not drawn while it is hidden, and hiding it would otherwise clear the whole panel; it shows
        // again with what changed meanwhile painted in the frame that shows it.
        _uiDocument.Panel.IsPainting = isVisible;
    }
}
