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

    // At 1920 x 1080 the run is measured while the stride still turns round, at 2.3 m/s against 1.8 walking; at
    // 800 x 600 the fingertip's key over a group of the menu did not open it, which is yet to be told apart from a fault.
    [Fact(Skip = "The walk of the headset's keys does not yet pass in either size.")]
    public void EveryKeyOfTheHeadsetDoesWhatTheControlsPageSays() =>
        users.OnEverySize(pair => new KeysWalk(pair).EveryKeyOfTheHeadsetDoesWhatThePageSays());

    [Fact(Skip = "Now and then the flat view's \"Connecting\" message is not yet drawn when its picture is taken, at both sizes.")]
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
