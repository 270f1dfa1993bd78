using Engine.Graphics;
using Engine.UI;
using Mirendo.SharedUI.Frame;

namespace Runtime.SharedUI;

/// <summary>
/// The data source of a menu page's markup. There is one of each kind for the life of the process, and it learns of
/// its elements only through the two signals, which the markup's <see cref="Frame"/> raises.
/// </summary>
public abstract class Page
{
    private const float WidestShareOfScreen = 0.75f;

    private Element? _visualElement;

    /// <summary>Raised with the root of each tree made from the page's markup, once it is in a document.</summary>
    public Signal<Element> Initialized { get; } = new();

    /// <summary>Raised when that document is destroyed.</summary>
    public Signal Deinitialized { get; } = new();

    /// <summary>Whether the navigation bar offers the page.</summary>
    public virtual bool Visible => true;

    public virtual float MinWidth => 482;

    public virtual float MaxWidth => Math.Max(MinWidth, WidestShareOfScreen * Screen.Width);

    /// <summary>The loaded page of exactly that kind, if there is one.</summary>
    public static T? Find<T>()
        where T : Page => MarkupResources.Find(typeof(T).Name) as T;

    /// <summary>Offers the page to markup under the name of its class, and enables it.</summary>
    public void Load()
    {
        MarkupResources.Add(this);
        OnEnable();
    }

    /// <summary>Called by the host whenever it shows the page, never before <see cref="Initialized"/>.</summary>
    public virtual void Open()
    {
    }

    /// <summary>Called by the host when it has hidden the page, or its document goes away.</summary>
    public virtual void Close()
    {
    }

    /// <summary>Runs once, before the start scene exists. The base passes both signals on to nested frames.</summary>
    protected virtual void OnEnable()
    {
        Initialized.Add(root =>
        {
            _visualElement = root;
            NestedFrames().ForEach(frame => frame.RaiseInitialized());
        });
        Deinitialized.Add(() => NestedFrames().ForEach(frame => frame.RaiseDeinitialized()));
    }

    private List<Frame> NestedFrames() =>
        [.. (_visualElement?.Children ?? []).SelectMany(child => child.FindAll<Frame>())];
}
