namespace Mirendo.SharedUI.Frame;

/// <summary>
/// Hands a piece of markup to code outside the tree, for as long as the document that shows it lives.
/// </summary>
public sealed class Frame : Element
{
    public Frame() => Schedule(CreateInstance);

    /// <summary>Raised with the frame itself, one frame after it has entered a document.</summary>
    public event Action<Element>? Initialized;

    /// <summary>Raised when the document is destroyed.</summary>
    public event Action? Deinitialized;

    /// <summary>For a page that initialises the frames nested in it together with its own.</summary>
    public void RaiseInitialized() => Initialized?.Invoke(this);

    public void RaiseDeinitialized() => Deinitialized?.Invoke();

    private async void CreateInstance()
    {
        try
        {
            await Wait.NextFrame();
            var document = FindDocument()
                ?? throw new InvalidOperationException($"The frame \"{Name}\" is in no document.");
            document.DestroyToken.Register(() => Callbacks.Invoke(RaiseDeinitialized));
            RaiseInitialized();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private Document? FindDocument() => Panel?.Document;
}
