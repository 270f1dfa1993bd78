namespace Window.Tests;

/// <summary>
/// A host tries every key that the controls page gives the flat view, sees every kind of message in both views and
/// drags an arrow across the menus, with mouse and keyboard alone, while a guest watches from their own program; in a
/// small and in a large window at once. What the host sees is pictured in artifacts/walk/keys.
/// </summary>
public sealed class KeysAndMessagesInTwoSizesTests(KeyWalkers users) : IClassFixture<KeyWalkers>
{
    [Fact]
    public void EveryKeyOfTheFlatViewDoesWhatTheControlsPageSays() =>
        users.OnEverySize(pair => new KeysWalk(pair).EveryKeyOfTheFlatViewDoesWhatThePageSays());

    [Fact]
    public void EveryKindOfMessageOpensInsideTheWindowFacingTheUserInBothViews() =>
        users.OnEverySize(pair => new MessagesWalk(pair).EveryMessageOpensInsideTheWindowFacingTheUser());

    [Fact]
    public void AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem() =>
        users.OnEverySize(pair =>
            new DragBlockerWalk(pair).AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem());
}
