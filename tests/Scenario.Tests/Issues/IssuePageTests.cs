/*
 * Drives the issue page as a user would, by clicks, keys and typed text, and compares what it
 * shows with what its BCF archive holds. Most tests start a session on the page, take a photo from
 * a known pose to create an issue, and then look at the stored topics, at the file or at the
 * camera. Tests that damage, replace or delete the archive do so at BcfPage.ArchivePath while the
 * page is open, then make it read or write again. The steps shared by the tests come from
 * IssueSteps, and code inside Run works on the state of the started application.
 */
using System.Globalization;
using System.IO.Compression;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.BCF;
using Runtime.Data;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using static Scenario.Tests.Issues.IssueSteps;
using File = System.IO.File;

namespace Scenario.Tests.Issues;

public sealed class IssuePageTests : IDisposable
{
    private readonly TestSession _session = new();
    /// <summary>
    /// A data folder outside the session, for tests that prepare the archive before the start,
    /// carry it to a second application or read it afterwards.
    /// </summary>
    private readonly TemporaryFolder _data = new();

    private static Pose First => new(new Vector3(0, 1.6f, 0), Quaternion.Identity);

    /// <summary>
    /// Differs from First in place and in direction, so a picture or a jump that used the wrong
    /// viewpoint is noticed.
    /// </summary>
    private static Pose Second => new(new Vector3(1, 1.5f, 1), Quaternion.Euler(5, 10, 0));

    public void Dispose()
    {
        _session.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Flat and headset views are crossed, as an issue made in one must open in the other.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnIssueSurvivesACrashAndLeadsBackToItsViewpoint(bool isFlat, bool isReturnFlat)
    {
        const float CloseEnoughMetres = 0.05f;
        const float CloseEnoughDegrees = 2;

        var before = _session.StartOnIssuePage(isFlat);
        before.Run(() =>
        {
            Photograph("AddIssue", First);
            Ui.TypeInto("TitleInput", "Door too narrow");
            Ui.TypeInto("DescriptionInput", "A wheelchair does not fit.");
            Ui.TypeInto("DueDateInput", "12/12/2030");
            Ui.TypeInto("CommentInput", "Measured 76 cm.");
            Photograph("AddPhoto", Second);
            // Index 1 is the second photo, so this comment belongs to a viewpoint while the one
            // before belongs to none.
            Ui.ClickOn(Shown("CommentOnIt")[1]);
            // No field is named: the click above has put the focus where the text must go.
            Ui.Type("Seen from the hall.");
            Ui.Tap(Key.Enter);
            // Killing the application gives it no chance to finish writing, so all must be on disk
            // by now.
            WaitUntilSaved();
        });

        // A killed peer's locks last as long as this process, so the next gets a folder of its own.
        var archive = before.Get(() => BcfPage.ArchivePath);
        // The path is asked for above, because a killed application can no longer answer.
        before.Kill();
        File.Copy(archive, _data["issues.bcf"]);

        // From here on everything comes from the copied file; nothing is left of the first
        // application's memory.
        _session.StartOnIssuePage(isReturnFlat, _data.Path).Run(() =>
        {
            Assert.Equal(["Door too narrow"], Texts("EntryTitle"));
            SavePictures("issue-list");
            Ui.ClickOn("EntryTitle");
            SavePictures("issue-view");
            var topic = Assert.Single(Stored()).Topic;
            Assert.Equal("A wheelchair does not fit.", topic.Description);
            Assert.Equal(new DateTime(2030, 12, 12), topic.DueDate);
            Assert.Equal(["Measured 76 cm.", "Seen from the hall."], Texts("CommentText"));
            // The first comment has no viewpoint, the second points at the second one by GUID.
            // Only the latter may show an image, as the next check confirms.
            Assert.Equal([null, topic.Viewpoints[1].Guid], topic.Comments.Select(each => each.Viewpoint?.Guid));
            Assert.Equal([false, true], Shown("CommentImage").Select(image => image.IsDisplayed));

            // Neither the menu nor a controller is in the photo, and the headset's is the middle of the view.
            var snapshot = (Texture2D)((Image)Shown("Snapshot")[1]).Texture!;
            var scenery = SceneryFrom(Second);
            // The crop starts at (53, 30) and is 213 by 120, which is the middle two thirds of a
            // view of 320 by 180: 30 + 120 + 30 is 180, and 53 + 213 + 53 is 319 after rounding.
            Assert.Equal(isFlat ? (1280, 720) : (213, 120), (snapshot.Width, snapshot.Height));
            Assert.Equal(0, Difference(snapshot, isFlat ? scenery : scenery.Crop(53, 30, 213, 120)));

            Ui.ClickOn(Shown("Jump")[1]);
            // The menu must be gone before the screen is compared with the photo.
            MenuDocument.Hide();
            Ui.Advance(0.5);
            var eye = Camera.Main!.Transform;
            Assert.InRange(Vector3.Distance(Second.Position, eye.Position), 0, CloseEnoughMetres);
            Assert.InRange(Vector3.Angle(Second.Forward, eye.Forward), 0, CloseEnoughDegrees);
            // Only when both views are flat do photo and screen have the same size and framing.
            if (isFlat && isReturnFlat)
            {
                Assert.InRange(Difference(snapshot, Screen.Capture(withOverlays: false)), 0, 0.01f);
            }
        });
    }

    [Fact]
    public void OnlyAConfirmedPhotoMakesAnIssue() => _session.StartOnIssuePage().Run(() =>
    {
        // Before an issue is being added, the photo key must do nothing.
        Ui.Tap(Key.C);
        Ui.Step(3);
        Assert.Null(MenuInput.FindShown("Photo view/Photo"));

        Ui.ClickOn("AddIssue");
        Ui.Tap(Key.C);
        Ui.SavePictures(Ui.WaitForShown("Photo view/Photo").Panel!.Document!, "photo-view");
        // Closing the photo view discards the picture, and no empty issue may stay behind.
        Ui.ClickOn("Photo view/Close");
        Ui.WaitForShown("NoIssues");
        Assert.Empty(Stored());

        // The display fails while there is an earlier picture that could be mistaken for the new one.
        Ui.ClickOn("AddIssue");
        Ui.Tap(Key.C);
        Ui.ClickOn("Photo view/Redo");
        // The session's headset is switched off after Redo, so the next photo cannot be taken.
        XrSystem.Device!.Display.IsRunning = false;
        Ui.Tap(Key.C);
        Ui.WaitForShown("Problem");
        Ui.Step();
        Ui.Log.Expect("The display is not running.");
        // The earlier picture must not be offered for confirmation in place of the failed one.
        Assert.Null(MenuInput.FindShown("Photo view/Photo"));
        Assert.Empty(Stored());

        XrSystem.Device.Display.IsRunning = true;
        Ui.ClickOn("AddIssue");
        Ui.Tap(Key.C);
        Ui.ClickOn("Photo view/Redo");
        // The view moves between the rejected photo and the new one, so the comparison below tells
        // which of them was kept.
        LookFrom(Second);
        Ui.Tap(Key.C);
        Ui.ClickOn("Photo view/Confirm");
        var snapshot = (Texture2D)((Image)Ui.WaitForShown("Snapshot")).Texture!;
        Assert.Equal(0, Difference(snapshot, SceneryFrom(Second).Crop(53, 30, 213, 120)));

        Ui.ClickOn("DeleteIssue");
        Ui.WaitForShown("NoIssues");
        Assert.Empty(Stored());
        // Deleting the only issue leads back to the list: its title is shown and there is no way
        // back left to offer.
        Assert.Equal("Issues", ((TextElement)Ui.WaitForShown("Header/Title")).Text);
        Assert.Empty(Shown("BackToIssues"));
    });

    [Fact]
    public void WhatThePageWritesIsValidBcf()
    {
        _session.StartOnIssuePage(isFlat: true, _data.Path).Run(() =>
        {
            Photograph("AddIssue", First);
            // A blank title and, further down, a comment sent without text are the awkward inputs:
            // both must still give a valid file.
            Ui.TypeInto("TitleInput", " ");
            Ui.TypeInto("DueDateInput", "12/12/2030");
            Ui.ClickOn("CommentOnIt");
            Ui.ClickOn("SendComment");
            // The comment exists although nothing was typed, as it refers to a photo.
            Assert.Single(Stored()[0].Topic.Comments);
        });

        using var archive = ZipFile.OpenRead(_data["issues.bcf"]);
        var documents = archive.Entries.Where(entry => !entry.Name.EndsWith(".png")).ToList();
        // Fixes how many documents get validated, so that one left out of the archive does not go
        // unnoticed.
        Assert.Equal(4, documents.Count);
        foreach (var entry in documents)
        {
            using var reader = new BinaryReader(entry.Open());
            // The length is that of the unpacked entry. ReadBytes goes on until it has that many,
            // where a single read of a compressed stream may return fewer.
            BcfSchemas.Validate(entry.Name, reader.ReadBytes((int)entry.Length));
        }
    }

    // A stamp written in one language is read in the next once the page is opened again, as the due date is.
    [Theory]
    [InlineData(Language.EnglishUnitedStates, "en-US", Language.German, "de-DE")]
    [InlineData(Language.German, "de-DE", Language.EnglishUnitedStates, "en-US")]
    public void ACommentIsStampedAsTheSelectedLanguageWritesTime(
        Language first, string firstCulture, Language then, string thenCulture) =>
        _session.StartOnIssuePage(isFlat: true).Run(() =>
        {
            GameSettings.Language = first;
            Photograph("AddIssue", First);
            Ui.TypeInto("CommentInput", "Measured 76 cm.");
            var comment = Assert.Single(Stored()[0].Topic.Comments);
            // Stamp builds the expected text from the author and the local time in the culture's
            // short "g" format, so the check holds in any time zone.
            Assert.Equal([Stamp(comment, firstCulture)], Texts("Byline"));

            GameSettings.Language = then;
            // Leaves for another page first, so that OpenPage opens the issues anew.
            Menu.GoTo("Settings", "language");
            OpenPage();
            Assert.Equal([Stamp(comment, thenCulture)], Texts("Byline"));
        });

    [Fact]
    public void ACommentThatCannotBeSavedStaysInItsField() => _session.StartOnIssuePage(isFlat: true).Run(() =>
    {
        Photograph("AddIssue", First);
        // A write still under way could replace the damaged file, and the copy taken next must be
        // complete.
        WaitUntilSaved();
        var archive = File.ReadAllBytes(BcfPage.ArchivePath);
        File.WriteAllText(BcfPage.ArchivePath, "damaged");
        Ui.Log.Allow(nameof(InvalidDataException));
        // TypeInto also submits the comment, so the failed save happens here without a click on
        // SendComment.
        Ui.TypeInto("CommentInput", "Do not lose me.");
        Ui.WaitForShown("Problem");
        SavePictures("issue-problem");
        Assert.Empty(Shown("CommentText"));
        // The page must not write over a file it cannot read.
        Assert.Equal("damaged", File.ReadAllText(BcfPage.ArchivePath));

        File.WriteAllBytes(BcfPage.ArchivePath, archive);
        // Nothing is typed again: the stored text can only come from the field, which must have
        // kept it.
        Ui.ClickOn("SendComment");
        Assert.Equal("Do not lose me.", Assert.Single(Stored()[0].Topic.Comments).CommentProperty);
    });

    [Fact]
    public void AnUnreadableArchiveIsReportedUntilItIsMovedAway()
    {
        // In place before the application starts, so that the page meets it on first opening.
        File.WriteAllText(_data["issues.bcf"], "precious");
        _session.StartApplication("Ada", dataPath: _data.Path).Run(() =>
        {
            OpenPage();
            Ui.WaitForShown("Unreadable");
            Ui.Log.Expect("cannot be opened");
            SavePictures("issues-unreadable");
            // With no way to add an issue, nothing can be saved over the unreadable file.
            Assert.Null(MenuInput.FindShown("AddIssue"));
            Assert.Equal("precious", File.ReadAllText(BcfPage.ArchivePath));

            File.Delete(BcfPage.ArchivePath);
            // With the file gone, Retry finds no archive and the page starts with an empty list.
            Ui.ClickOn("Retry");
            Ui.WaitForShown("NoIssues");
        });
    }

    [Fact]
    public void ThePublishedArchivesAreListedAndTakeAComment()
    {
        var cases = Directory.GetFiles(TestData.PathOf("bcf/cases"), "*.bcf", SearchOption.AllDirectories);
        // A missing data folder content would otherwise let the loop pass without a single case.
        Assert.NotEmpty(cases);
        _session.StartApplication("Ada").Run(() =>
        {
            OpenPage();

            // The page starts an empty archive when it finds none, and writes it behind the test's back otherwise.
            WaitUntilSaved();
            foreach (var original in cases)
            {
                File.WriteAllBytes(BcfPage.ArchivePath, File.ReadAllBytes(original));
                // The file was exchanged under the open page, which shows the old list until it is
                // told to read again.
                Page.Find<BcfPage>()!.OpenArchive();
                var comments = Stored().Sum(markup => markup.Topic.Comments.Count);
                using var zip = ZipFile.OpenRead(original);
                // Each topic has a markup.bcf of its own, so their number is that of the rows. The
                // untouched source is counted, not the copy the page writes to.
                Assert.Equal(zip.Entries.Count(entry => entry.Name == "markup.bcf"), Shown("EntryTitle").Count);

                Ui.ClickOn("EntryTitle");
                Ui.TypeInto("CommentInput", "Seen.");
                Ui.ClickOn("BackToIssues");
                // One more in the whole archive: the new comment was stored and none of the
                // existing ones was lost.
                Assert.Equal(comments + 1, Stored().Sum(markup => markup.Topic.Comments.Count));
            }
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GoingToAViewpointOfNumbersThatAreNotFiniteMovesNothing(bool isFlat) =>
        _session.StartOnIssuePage(isFlat).Run(() =>
        {
            Photograph("AddIssue", First);
            // The photo's viewpoint is spoiled on disk, and OpenArchive then replaces the good
            // values the page still holds.
            SpoilViewpoints(BcfPage.ArchivePath);
            Page.Find<BcfPage>()!.OpenArchive();
            Ui.ClickOn("EntryTitle");
            var (room, eye) = (AlignmentLocomotion.Instance!.WorldOffset, Eye.Transform);
            // Position and scale of the room and position of the eye: a jump may move any of them,
            // and NaN in one would spoil the view.
            var before = (room.Position, room.LocalScale, eye.Position);

            Ui.ClickOn(Assert.Single(Shown("Jump")));
            // Time enough for a jump to take effect, so that an unchanged view means it was
            // refused.
            Ui.Advance(0.5);
            Assert.Equal(before, (room.Position, room.LocalScale, eye.Position));
            Ui.WaitForShown("Problem");
            Assert.Equal(1, Ui.Log.Count("not finite"));
        });

    // The camera stands 1.5 m above the floor, as far from the wall as gives that half width.
    [Theory]
    [InlineData(3, true, 0, WallDistance - 0.5f, 1)]
    [InlineData(1.5f, false, 0.4f, WallDistance, 1)]
    [InlineData(10, true, -9.5f, WallDistance, 10)]
    public void AJumpInTheFlatViewFitsTheRoomToWhatIsSeen(
        float halfWidth, bool hasFloor, float y, float z, float scale) =>
        _session.StartOnIssuePage(isFlat: true).Run(() =>
        {
            if (hasFloor)
            {
                Props.Floor();
            }

            // Half the width divided by the aspect is half the height, and that divided by the
            // tangent of half the vertical angle is the distance. At 16:9, a half width of 3 gives
            // a half height of 1.6875.
            var distance = halfWidth / Eye.Aspect / MathF.Tan(float.DegreesToRadians(Eye.FieldOfView / 2));
            // The camera looks forward along Z, so it stands that distance before the wall.
            var position = new Vector3(0, 1.5f, WallDistance - distance);
            BcfPage.JumpToVisualizationInfo(new VisualizationInfo
            {
                PerspectiveCamera = new() { Position = position, Forward = Vector3.Forward, Up = Vector3.Up },
            });
            Ui.Step(3);

            var room = AlignmentLocomotion.Instance!.WorldOffset;
            // Without a floor, or at a large scale, the expected height is 1.5 - 1.1 times the
            // scale: 0.4 at scale 1 and -9.5 at scale 10. In the first case the room stays at
            // height 0.
            Near.Equal(new Vector3(0, y, z), room.Position, 0.01f);
            Near.Equal(new Vector3(scale), room.LocalScale, 0.01f);
            // The room is moved and scaled around the viewer, while the eye ends up where the
            // viewpoint says.
            Near.Equal(position, Eye.Transform.Position);
        });

    // Every coordinate of every stored camera becomes NaN.
    private static string Stamp(Comment comment, string culture) =>
        $"{comment.Author} {comment.Date.ToLocalTime().ToString("g", CultureInfo.GetCultureInfo(culture))}";

    /// <summary>
    /// Elements are matched by local name, so the namespace does not matter, and directions are
    /// spoiled along with positions. The changes reach the file when the archive is disposed.
    /// </summary>
    private static void SpoilViewpoints(string path)
    {
        using var archive = ZipFile.Open(path, ZipArchiveMode.Update);
        // The list is copied first, since the loop deletes and creates entries in the collection
        // it comes from.
        foreach (var entry in archive.Entries.Where(entry => entry.Name.EndsWith(".bcfv")).ToList())
        {
            System.Xml.Linq.XDocument document;
            // The entry's stream must be closed before the entry can be deleted.
            using (var content = entry.Open())
            {
                document = System.Xml.Linq.XDocument.Load(content);
            }

            foreach (var number in document.Descendants().Where(element => element.Name.LocalName is "X" or "Y" or "Z"))
            {
                number.Value = "NaN";
            }

            // The entry is made anew under its full name, folder included. Writing into the old
            // one could leave the end of the longer text behind the shorter.
            var name = entry.FullName;
            entry.Delete();
            using var stream = archive.CreateEntry(name).Open();
            document.Save(stream);
        }
    }
}
