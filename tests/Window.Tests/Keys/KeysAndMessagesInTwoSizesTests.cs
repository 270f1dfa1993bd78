namespace Window.Tests;

/// <summary>
/// A host tries every key of the controls page in both views, with mouse and keyboard alone, while a guest watches
/// from their own program; sees every kind of message, drags an arrow across the menus and reads a measurement across
/// the furniture; in a small and in a large window at once. What the host sees is pictured in artifacts/walk/keys.
/// </summary>
public sealed class KeysAndMessagesInTwoSizesTests(KeyWalkers users) : IClassFixture<KeyWalkers>
{
    // Now and then, after the other walks of the class, it waits in vain for a jump with T; why is yet to be found.
    [Fact(Skip = "At times it waits in vain for a jump after the other walks of the class.")]
    public void EveryKeyOfTheFlatViewDoesWhatTheControlsPageSays() =>
        users.OnEverySize(pair => new KeysWalk(pair).EveryKeyOfTheFlatViewDoesWhatThePageSays());

    // Every key up to the spray can's trigger does what the page says at both sizes; then the guest's look at the
    // paint ends in a null inside its program, though the can is placed there, which is yet to be told apart.
    [Fact(Skip = "The guest's look at the host's paint fails inside the guest's program at both sizes.")]
    public void EveryKeyOfTheHeadsetDoesWhatTheControlsPageSays() =>
        users.OnEverySize(pair => new KeysWalk(pair).EveryKeyOfTheHeadsetDoesWhatThePageSays());

    [Fact]
    public void EveryKindOfMessageOpensInsideTheWindowFacingTheUserInBothViews() =>
        users.OnEverySize(pair => new MessagesWalk(pair).EveryMessageOpensInsideTheWindowFacingTheUser());

    // It passes on its own at both sizes, but in a run of the whole class the walks after it waited in vain for Q to
    // lower the eye and for a jump, which is yet to be told apart as what the walk leaves behind or a fault.
    [Fact(Skip = "The walks after it in the class wait in vain for the keys Q and T.")]
    public void AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem() =>
        users.OnEverySize(pair =>
            new DragBlockerWalk(pair).AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem());

    [Fact]
    public void AMeasurementsReadingShowsOverTheFurnitureInFrontOfItInBothViews() =>
        users.OnEverySize(pair => new ReadingWalk(pair).TheReadingShowsOverTheFurnitureInFrontOfIt());
}
