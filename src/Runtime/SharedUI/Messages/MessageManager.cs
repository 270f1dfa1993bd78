using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.UI;

namespace Runtime.SharedUI;

/// <summary>The stack of modal messages, of which only the top one shows. Each kind has its own document.</summary>
public sealed partial class MessageManager : Component
{
    private readonly Dictionary<MarkupTemplate, Document> _documents = [];

    // The last is on top. A document may stand in it more than once.
    private readonly List<Document> _documentStack = [];

    /// <summary>Null on a dedicated server.</summary>
    public static MessageManager? Instance { get; private set; }

    public static MessageManager Current =>
        Instance ?? throw new InvalidOperationException("There is no message manager.");

    /// <summary>A spatial document with a scroll view named "Frame", into which a message goes.</summary>
    public required Template DocumentTemplate { get; init; }

    public required MessageTemplates Messages { get; init; }

    /// <summary>
    /// For a start that nobody attends: keeps away the wizard, the hosting details and the microphone prompt.
    /// </summary>
    public bool SkipsPrompts { get; set; }

    public int DocumentStackCount => _documentStack.Count;

    /// <summary>The document of the message that the user sees, if there is one.</summary>
    public Document? Top => _documentStack.LastOrDefault();

    public void Show(Document document)
    {
        document.Root.IsDisplayed = true;
        _documentStack.Add(document);
    }

    /// <summary>Hides every document, and leaves the stack as it is.</summary>
    public void HideAll() => _documentStack.ForEach(document => document.Root.IsDisplayed = false);

    /// <summary>Dismisses the top message, which reveals the one below.</summary>
    public void Hide()
    {
        if (TryPop(out var top))
        {
            top.Root.IsDisplayed = false;
        }

        RevealTop();
    }

    /// <summary>Takes the lowest occurrence of a document off the stack, wherever it stands.</summary>
    public void Remove(Document? document)
    {
        if (document is not null && _documentStack.Remove(document))
        {
            document.Root.IsDisplayed = false;
        }

        RevealTop();
    }

    public bool TryPop([NotNullWhen(true)] out Document? document)
    {
        document = Top;
        if (document is not null)
        {
            _documentStack.RemoveAt(_documentStack.Count - 1);
        }

        return document is { IsDestroyed: false };
    }

    public void Clear()
    {
        HideAll();
        _documentStack.Clear();
    }

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy() => Instance = Instance == this ? null : Instance;

    private static void OnClick(Element message, string button, params Action[] steps)
    {
        foreach (var step in steps)
        {
            message.Get<Button>(button).Clicked += step;
        }
    }

    private void RevealTop()
    {
        if (TryPop(out var top))
        {
            Show(top);
        }
    }

    private void Remove(MarkupTemplate message) => Remove(_documents.GetValueOrDefault(message));

    private bool IsDisplayed(MarkupTemplate message) =>
        _documents.GetValueOrDefault(message) is { Root.IsDisplayed: true };

    /// <summary>Puts a message on top. Its document is made, and wired, the first time.</summary>
    private Element Present(MarkupTemplate message, Action<Element> wire)
    {
        HideAll();
        if (!_documents.TryGetValue(message, out var document))
        {
            document = _documents[message] = DocumentTemplate
                .Instantiate(root => root.Name = Path.GetFileNameWithoutExtension(message.Path), Transform.Parent)
                .Get<Document>();
            wire(document.Root.Get<ScrollView>("Frame").Add(message.Instantiate()));
        }

        Show(document);
        return document.Root;
    }
}
