namespace Window.Tests;

/// <summary>
/// A host tries every key of the controls page in both views, with mouse and keyboard alone, while a guest watches
/// from their own program; sees every kind of message, drags an arrow across the menus and reads a measurement across
/// the furniture; in a small and in a large window at once. What the host sees is pictured in artifacts/walk/keys.
/// </summary>
public sealed class KeysAndMessagesInTwoSizesTests(KeyWalkers users) : IClassFixture<KeyWalkers>
{
    [Fact]
    public void EveryKeyOfTheFlatViewDoesWhatTheControlsPageSays() =>
        users.OnEverySize(pair => new KeysWalk(pair).EveryKeyOfTheFlatViewDoesWhatThePageSays());

    [Fact]
    public void EveryKeyOfTheHeadsetDoesWhatTheControlsPageSays() =>
        users.OnEverySize(pair => new KeysWalk(pair).EveryKeyOfTheHeadsetDoesWhatThePageSays());

    [Fact]
    public void EveryKindOfMessageOpensInsideTheWindowFacingTheUserInBothViews() =>
        users.OnEverySize(pair => new MessagesWalk(pair).EveryMessageOpensInsideTheWindowFacingTheUser());

    [Fact]
    public void AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem() =>
        users.OnEverySize(pair =>
            new DragBlockerWalk(pair).AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem());

    [Fact]
    public void AMeasurementsReadingShowsOverTheFurnitureInFrontOfItInBothViews() =>
        users.OnEverySize(pair => new ReadingWalk(pair).TheReadingShowsOverTheFurnitureInFrontOfIt());
}
