/*
 * Checks the human figure from the built-in library: who may change its model and animation, how
 * markers in a scene choose them, and its preview picture. Figure and Shown read the state of the
 * peer they run in, so they are evaluated inside Run, Get or the waits, not on the test's own
 * side.
 */
using Content;
using Engine;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Utils;
using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.FlatView;

public sealed class FigureTests : IDisposable
{
    private readonly TestSession _session = new();

    private static NetworkedModelVariantController Figure =>
        LastSpawned.FindInChildren<NetworkedModelVariantController>()!;

    /// <summary>The models that are drawn, and what each is playing.</summary>
    private static string Shown => string.Join(
        ", ",
        from animator in HasSettled ? LastSpawned.FindAllInChildren<Animator>() : []
        select $"{animator.Name} {animator.Parameters.FirstOrDefault(p => p.Clip == animator.CurrentClip)?.Name}");

    public void Dispose() => _session.Dispose();

    [Fact]
    public void TheOwnerSwitchesModelAndAnimationForEveryoneEvenThoseWhoComeLater()
    {
        var host = _session.Host(_session.StartApplication("Host"));
        var ada = _session.Join(_session.StartApplication("Ada"));
        ada.Run(() => Spawn(Guid.Parse(BuiltInLibrary.HumanGuid)));
        _session.WaitUntilAll(() => Shown == "Woman Idle");

        ada.Run(() =>
        {
            // Ada does not own the figure yet, so this must change nothing. Had it counted, the
            // wait below would find Man instead of Woman.
            Figure.NextModel();
            // Selecting the figure is what brings Ada its ownership, which arrives some time
            // later, hence the wait.
            IClickable.Selection = LastSpawned.Get<IClickable>();
        });
        ada.WaitUntil(() => Figure.IsOwner);
        ada.Run(() => Figure.PreviousAnimation());
        _session.WaitUntilAll(() => Shown == "Woman Wave");

        // The host is not the owner, so this must be ignored too: otherwise Wave would move on to
        // Idle and the wait for "Builder Wave" would fail.
        host.Run(() => Figure.NextAnimation());
        ada.Run(() => Figure.PreviousModel());
        _session.Join(_session.StartApplication("Ben"));
        _session.WaitUntilAll(() => Shown == "Builder Wave");

        ada.Run(() => Figure.NextModel());
        ada.Run(() => Figure.NextAnimation());
        _session.WaitUntilAll(() => Shown == "Woman Idle");
    }

    /// <summary>
    /// The rows cover a numbered suffix, which is ignored, a name with neither a known model nor an
    /// animation, which gives the default figure, and an unknown model, which shows nothing but
    /// keeps its animation for the next one.
    /// </summary>
    [Theory]
    [InlineData("Human_Man_Walk.001", "Man Walk", "Builder Walk")]
    [InlineData("Human_Visitor", "Woman Idle", "Man Idle")]
    [InlineData("Human_Nobody_Talk", "", "Woman Talk")]
    public void TheFigureThatAMarkerNamesStandsOnIt(string marker, string shown, string next)
    {
        var host = _session.Host(_session.StartApplication("Host"));
        host.Run(async () =>
        {
            var scene = new SceneObject("Terrace");
            scene.AddChild(marker, Vector3.Up * 3);
            Spawn(await StoreAsync<SerializedSceneAsset>(scene));
        });
        // Shown is also empty before the scene has settled, so the row that expects an empty text
        // needs the two checks in front.
        host.WaitUntil(() => HasSettled && IsLastApplied && Shown == shown);

        host.Run(() => Figure.NextModel());
        host.WaitUntil(() => Shown == next);
        // Measured after the switch, so the second model has to stand on the marker as well, 3
        // above the ground.
        var soles = host.Get(() =>
            SceneObjectUtils.GetExactCombinedMeshRendererBounds(LastSpawned, localSpace: false).Min.Y);
        Assert.Equal(3, soles, 0.04);
    }

    [Fact]
    public void TheLibrarysPictureShowsFiguresOverAClearGround() =>
        _session.StartApplication("Ada", withGraphics: true).Run(async () =>
        {
            var picture = (await Manager.GetResolvedPreviewAsync(Guid.Parse(BuiltInLibrary.HumanGuid)))!;
            // The mean alpha of all pixels: below 0.1 the picture would be nearly empty, above 0.5
            // the ground would hardly be clear.
            var opaque = Enumerable.Range(0, picture.Width * picture.Height)
                .Average(i => picture.GetPixel(i % picture.Width, i / picture.Width).A);
            Assert.InRange(opaque, 0.1, 0.5);
        });
}
