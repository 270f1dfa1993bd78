using Engine;
using Harness;

namespace Scenario.Tests.Endurance;

[Collection<Alone>]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int FramesPerRound = 400;

    // A user's avatar and tools differ by a few objects from one moment to the next; a scene left behind has dozens.
    private const int StrayObjects = 10;
    private const long StrayBytes = 16 << 20;

    /// <summary>For a long run, set MIRENDO_SOAK_ROUNDS, and MIRENDO_SOAK_SEED for other dice.</summary>
    [Fact]
    public void FourRestlessPeersOnBadLinesEndInAgreement()
    {
        var rounds = Setting("MIRENDO_SOAK_ROUNDS", 2);
        using var soak = new Soak(Setting("MIRENDO_SOAK_SEED", 1));
        soak.StartOver();
        var objectsAtFirst = MostObjectsOfAnyPeer(soak);
        var heaps = new List<long>();
        while (heaps.Count < rounds)
        {
            soak.Run(FramesPerRound);
            soak.Settle();
            soak.StartOver();
            heaps.Add(GC.GetTotalMemory(forceFullCollection: true));
            output.WriteLine($"Round {heaps.Count}: {heaps[^1] >> 10} kB, {MostObjectsOfAnyPeer(soak)} objects");
        }

        output.WriteLine(string.Join(", ", soak.Tally));
        Assert.InRange(MostObjectsOfAnyPeer(soak), 0, objectsAtFirst + StrayObjects);
        Assert.InRange(heaps[^1], 0, heaps[0] + StrayBytes);
    }

    private static int MostObjectsOfAnyPeer(Soak soak) => soak.Peers.Max(
        peer => peer.Get(() => Scene.Main.Roots.Sum(root => root.SelfAndDescendants().Count())));

    private static int Setting(string name, int fallback) =>
        Environment.GetEnvironmentVariable(name) is { } text ? int.Parse(text) : fallback;
}
