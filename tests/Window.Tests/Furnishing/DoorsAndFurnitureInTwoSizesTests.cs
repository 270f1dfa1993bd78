namespace Window.Tests;

/// <summary>
/// A host opens doors, walks and moves furniture with nothing but mouse and keyboard, in the simulated headset and in
/// the flat-screen view, while a guest watches from their own program; in a small and in a large window at once. What
/// the host sees is pictured in artifacts/walk/doors. The walks that one user does alone in the default window are in
/// <see cref="DoorsAndFurnitureTests"/>.
/// </summary>
public sealed class DoorsAndFurnitureInTwoSizesTests(HostsAndGuests users) : IClassFixture<HostsAndGuests>
{
    [Fact]
    public void DoorsOpenByTheirHandlesInBothViewsAndTheGuestSeesThem() =>
        users.OnEverySize(pair => new FurnishingWalk(pair).DoorsOpenByTheirHandlesInBothViewsAndTheGuestSeesThem());

    [Fact]
    public void AHingedDoorSeenEdgeOnFollowsItsHandleInBothViews() =>
        users.OnEverySize(pair => new FurnishingWalk(pair).AHingedDoorSeenEdgeOnFollowsItsHandleInBothViews());

    [Fact]
    public void DoorEdgesDoNotFlicker() => users.OnEverySize(pair =>
    {
        foreach (var (edge, share) in new FurnishingWalk(pair).DoorEdgesDoNotFlicker())
        {
            TestContext.Current.TestOutputHelper?.WriteLine($"{pair.Size}: a seam along {share:P1} of the {edge}");
        }
    });

    [Fact]
    public void WalkingStopsAtWallsAndFurnitureAndAJumpNeverLandsInThem() =>
        users.OnEverySize(pair => new FurnishingWalk(pair).WalkingStopsAtWallsAndFurnitureAndAJumpNeverLandsInThem());

    [Fact]
    public void FurnitureAndToolsLandWhereDroppedAndFollowTheHandOrOneArrowAlone() =>
        users.OnEverySize(pair =>
            new FurnishingWalk(pair).FurnitureAndToolsLandWhereDroppedAndFollowTheHandOrOneArrowAlone());

    // The other two ways are walked with the documents, each in the other size.
    [Fact]
    public void GoingBackToAnIssueLandsTheEyeOnItsViewpoint() => users.OnEverySize(pair =>
        new FurnishingWalk(pair).GoingBackToAnIssueLandsTheEyeOnItsViewpoint(isFiledInTheHeadset: pair.IsSmall));

    [Fact]
    public void AnArmchairOnTheRugFollowsOneArrowAlone() =>
        users.OnEverySize(pair => new FurnishingWalk(pair).AnArmchairOnTheRugFollowsOneArrowAlone());
}
