using Engine;
using Engine.UI;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>
/// The button that empties this device's store. Its first press says what would go and how much of it the portal does
/// not hold; only a second, deliberate press deletes.
/// </summary>
/// <remarks>
/// With no scene and no library stored, the press says so and asks nothing: a question about deleting nothing only
/// alarms. The button stays offered even then, since what is stored can change while the page is open and a button
/// that answers is plainer than one greyed out for a reason that is not shown.
/// </remarks>
internal sealed class DeleteEverything
{
    private const string Table = "MainMenu";
    private const string ConfirmKey = "deleteEverythingConfirm";

    // The second press of a double click is no decision.
    private const double DeliberationSeconds = 0.6;

    private readonly Button _button;
    private readonly Element _note;
    private readonly string _noteProperty;
    private readonly (string Button, string Note) _restingKeys;
    private double _askedAt = double.NaN;
    private bool _isCounting;

    /// <param name="note">Where the warning replaces the resting text, in the property given.</param>
    /// <param name="restingKeys">The keys of the texts that the button and the note show while nothing is asked.</param>
    public DeleteEverything(Button button, Element note, string noteProperty, (string Button, string Note) restingKeys)
    {
        (_button, _note, _noteProperty, _restingKeys) = (button, note, noteProperty, restingKeys);
        button.Clicked += () => PressAsync().PrintExceptionsOnFaulted();
        var caption = button.Get<Label>("center-label");
        caption.On<StyleResolvedEvent>(_ => KeepRoomForEveryCaption(caption));
    }

    /// <summary>Whether the warning is up, waiting for the second press.</summary>
    public bool IsAsking => !double.IsNaN(_askedAt);

    /// <summary>Takes back the question, as when its page is opened anew.</summary>
    public void Reset()
    {
        _askedAt = double.NaN;
        _button.SetBinding(nameof(Button.Text), new LocalizedString(Table, _restingKeys.Button));
        _note.SetBinding(_noteProperty, new LocalizedString(Table, _restingKeys.Note));
    }

    // A button as wide as its caption would grow under the cursor when the first press gives it the longer one. Its
    // caption keeps the room of the widest that it may show, in any language, so the second press finds it in place
    // and a change of language between the presses leaves its size as it was.
    private void KeepRoomForEveryCaption(Label caption)
    {
        var table = Localization.Tables.First(each => each.Name == Table);
        var widest = Localization.Locales
            .SelectMany(locale => new[] { _restingKeys.Button, ConfirmKey }.Select(key => table.Find(key, locale) ?? key))
            .Max(text => caption.MeasureText(text).X);
        if (caption.Style.MinWidth != widest)
        {
            caption.Style.MinWidth = widest;
        }
    }

    // A scene or library is safe once a group of the portal holds it and all that it needs. What cannot be checked, the
    // portal being out of reach or the group another project's, counts as lost.
    private static async Task<(int Scenes, int Libraries, int NotOnPortal)> CountAsync(IAssetManager manager)
    {
        var groups = await ProjectAssetGroups.FetchAsync(manager);
        var scenes = await manager.GetStoredAssetGuidsByTypeAsync<SerializedSceneAsset>();
        var libraries = await manager.GetStoredAssetGuidsByTypeAsync<SerializedObjectGroupAsset>();
        var onPortal = new HashSet<Guid>();
        foreach (var group in groups.Stored)
        {
            if (groups.OnPortal.FirstOrDefault(candidate => candidate.Id == group.Id) is { } portalGroup)
            {
                var missing = await manager.GetAssetsMissingFromPortalAsync(group, portalGroup);
                onPortal.UnionWith(group.AssetGuids.Intersect(portalGroup.AssetGuids).Except(missing));
            }
        }

        return (scenes.Length, libraries.Length, scenes.Concat(libraries).Count(guid => !onPortal.Contains(guid)));
    }

    private async Task PressAsync()
    {
        if (IAssetManager.Instance is not { } manager || _isCounting)
        {
            return;
        }

        if (IsAsking)
        {
            if (Clock.Time - _askedAt >= DeliberationSeconds)
            {
                Reset();
                await manager.DeleteAllAssetsAsync();
            }

            return;
        }

        _isCounting = true;
        try
        {
            var (scenes, libraries, notOnPortal) = await CountAsync(manager);
            if (scenes == 0 && libraries == 0)
            {
                _note.SetBinding(_noteProperty, new LocalizedString(Table, "deleteEverythingNothing"));
                return;
            }

            _note.SetBinding(_noteProperty, new LocalizedString(
                Table,
                "deleteEverythingQuestion",
                ("scenes", scenes),
                ("libraries", libraries),
                ("lost", notOnPortal)));
            _button.SetBinding(nameof(Button.Text), new LocalizedString(Table, ConfirmKey));
            _askedAt = Clock.Time;
        }
        finally
        {
            _isCounting = false;
        }
    }
}
