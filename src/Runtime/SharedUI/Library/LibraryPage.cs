using Engine.UI;

namespace Runtime.SharedUI;

/// <summary>The page from which everything stored on this device is deleted, once the user has been told what.</summary>
public sealed class LibraryPage : Page
{
    private DeleteEverything? _deleteEverything;

    /// <summary>Whether the page waits for the press that deletes.</summary>
    public bool IsAskingToDelete => _deleteEverything is { IsAsking: true };

    public override void Open() => _deleteEverything?.Reset();

    protected override void OnEnable()
    {
        Initialized.Add(root => _deleteEverything = new DeleteEverything(
            root.Get<Button>("DeleteAllAssets"),
            root.Get<Label>("DeleteAllAssetsNote"),
            nameof(Label.Text),
            ("libraryDelete", "libraryDeleteNote")));
        Deinitialized.Add(() => _deleteEverything = null);
    }
}
