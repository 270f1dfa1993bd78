using Engine;
using Engine.Networking;
using Harness;
using Runtime.Player;
using Runtime.Utils;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// A first-time host leaves the session while the sample is still being imported. The import ends all the same, and the
/// apartment opens on this device alone: there the user jumps, moves furniture along an arrow, keeps it on the floor,
/// takes it back and places and carries a piece from the library, in both views, in a small and in a large window. What
/// the user sees is pictured in artifacts/walk/outside.
/// </summary>
public sealed class LeavingDuringTheFirstImportTests
{
    private const float Close = 0.06f;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void FurnitureMovesKeepsToTheFloorAndGoesBackInBothViews(int width, int height)
    {
        Repository.BuildPrograms();
        var pictures = Directory.CreateDirectory(Repository.PathOf($"artifacts/walk/outside/{width}x{height}")).FullName;
        Array.ForEach(Directory.GetFiles(pictures), File.Delete);
        using var folder = new TemporaryFolder();
        using var user = new User("Ada", folder["ada"], (width, height), "--demo", "--port", $"{TestSession.FreePort()}");
        try
        {
            user.WaitUntil(() => NetworkManager.Instance is { IsHost: true });
            user.ResizeWindow(width, height);
            LeaveWhileTheSampleIsImported(user);
            Picture(user, pictures, "opened-alone");
            MoveTheArmchairAlongAnArrowAndBack(user, pictures);
            PlaceAndCarryAChair(user, pictures);
        }
        finally
        {
            File.WriteAllText(Path.Combine(pictures, $"{user.Name}.log"), user.Output);
        }
    }

    private static void LeaveWhileTheSampleIsImported(User user)
    {
        // The first start of the demonstration hosts, and then imports the sample behind the loading message.
        user.WaitUntil(() => ImportState.InProgress && Prompt != null);
        var loading = user.Get(() => Prompt)!;
        user.ClickOn($"{loading}/Next");
        user.ShowTheMenu();
        user.ClickOn("Quit");
        user.WaitUntil(() => Prompt != null && Prompt != loading);
        user.ClickOn($"{user.Get(() => Prompt)}/Leave");
        user.WaitUntil(() => NetworkManager.Instance is not { IsListening: true });
        Assert.True(user.Get(() => ImportState.InProgress), "The import ended before the session; nothing was walked.");

        // On a busy machine the rest of the import may take longer than any one wait should.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                user.WaitUntil(() => IsLoaded && !ImportState.InProgress);
                break;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }

        Assert.False(user.Get(() => NetworkManager.Instance is { IsListening: true }));

        // Leaving was the user's own doing, and the scene came all the same: nothing went wrong to speak of.
        Assert.DoesNotContain(user.Output.Split('\n'), line => line.Contains(" error: ", StringComparison.Ordinal));
        user.Settled();
    }

    /// <summary>
    /// In the flat view the gizmo's arrow moves the armchair along its axis, kept on the floor; the toolbar's switches
    /// are this user's to use, and Ctrl+Z takes the move back.
    /// </summary>
    private static void MoveTheArmchairAlongAnArrowAndBack(User user, string pictures)
    {
        // From across the corner of the rug none of the armchair's arrows points at the eye. Only the headset jumps.
        user.InTheFlatView(false);
        user.TeleportTo(new Vector3(0.6f, 0, 1.1f));
        user.InTheFlatView(true);
        var start = user.AtRest(() => Piece("Armchair"));
        user.SelectInTheFlatView(() => Piece("Armchair"), start);
        user.WaitUntil(() => MenuInput.FindShown("Toolbar/EnableContinuousSnap") is { Enabled: true });
        Assert.True(user.Get(() => Piece("Armchair").Get<Placeable>().EnableContinuousSnap));

        user.DrawTheArrow(Vector3.Right);
        user.WaitUntil(() => Piece("Armchair").Transform.Position.X > start.X + 0.05f);
        user.Release();
        var moved = user.AtRest(() => Piece("Armchair"));
        Picture(user, pictures, "armchair-along-x");
        Near.Equal(start + (Vector3.Right * (moved.X - start.X)), moved, 0.005f);

        user.Strike("ctrl+z");
        user.WaitUntil(() => Vector3.Distance(Piece("Armchair").Transform.Position, start) < Routines.SameMetres);
        Near.Equal(start, user.AtRest(() => Piece("Armchair")), Routines.SameMetres);
        Picture(user, pictures, "armchair-back");

        // The switch keeps it on the floor no more, and the arrow upwards lifts it.
        user.ClickOn("Toolbar/EnableContinuousSnap");
        user.WaitUntil(() => !Piece("Armchair").Get<Placeable>().EnableContinuousSnap);
        user.DrawTheArrow(Vector3.Up);
        user.WaitUntil(() => Piece("Armchair").Transform.Position.Y > start.Y + 0.05f);
        user.Release();
        Assert.True(user.AtRest(() => Piece("Armchair")).Y > start.Y + 0.05f);
        Picture(user, pictures, "armchair-lifted");
        user.Strike("ctrl+z");
        user.WaitUntil(() => Vector3.Distance(Piece("Armchair").Transform.Position, start) < Routines.SameMetres);
        user.InTheFlatView(false);
        user.Settled();
    }

    /// <summary>In the headset a chair from the library lands where it is dropped, and the pointer carries it.</summary>
    private static void PlaceAndCarryAChair(User user, string pictures)
    {
        user.TeleportTo(new Vector3(0.2f, 0, -1.6f));
        MainRoadTests.TakeFromTheLibrary(user, "Apartment", "Chair", ChairPlace, 0);
        var start = user.AtRest(() => Placed("Chair")!);
        Near.Equal(ChairPlace, start with { Y = 0 }, Close);

        user.CarryThePlacedChair(start);
        Picture(user, pictures, "chair-carried");
    }

    private static void Picture(User user, string pictures, string name) =>
        user.SavePicture(Path.Combine(pictures, $"{name}.png"));
}
