namespace Window.Tests;

/// <summary>
/// A host sees every kind of message in both views and drags an arrow across the menus, with mouse and keyboard
/// alone, while a guest is in the session with their own program; in a small and in a large window at once. What the
/// host sees is pictured in artifacts/walk/keys.
/// </summary>
public sealed class KeysAndMessagesInTwoSizesTests(KeyWalkers users) : IClassFixture<KeyWalkers>
{
    [Fact]
    public void EveryKindOfMessageOpensInsideTheWindowFacingTheUserInBothViews() =>
        users.OnEverySize(pair => new MessagesWalk(pair).EveryMessageOpensInsideTheWindowFacingTheUser());

    [Fact]
    public void AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem() =>
        users.OnEverySize(pair =>
            new DragBlockerWalk(pair).AGizmoDragAcrossTheMenuAndTheLibraryNeitherHoversNorPressesThem());
}
