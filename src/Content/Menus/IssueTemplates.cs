/*
 * Builds the panel that confirms an issue's photo, with the viewfinder that goes with it, and the
 * issue page with its markup. The photo panel follows the head like other documents in space,
 * while the viewfinder is drawn on the screen and is given the PhotoInteractable to work with.
 */
using Engine;
using Engine.UI;
using Mirendo.SharedUI;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Content;

/// <summary>The issue page, and the document in which a photo for an issue is confirmed.</summary>
public static class IssueTemplates
{
    private const float PhotoDistance = 1.8f;

    public static Template PhotoDocument { get; } = new("Photo view", root =>
    {
        root.AddDocument("UI/Issues/Photo.xml", new(680, 540), PhotoDistance);
        var photo = root.Add(new PhotoInteractable { ShowAction = RigControls.TakePhoto(), StartHidden = true });
        photo.FollowHead(PhotoDistance);
        root.Add<BlockedByMessages>();

        // A child of its own, since the root already carries the photo's Document. The
        // viewfinder's starts disabled, so nothing shows at first.
        var viewfinder = root.AddChild("Viewfinder");
        viewfinder.Add(new Viewfinder
        {
            Photo = photo,
            Document = viewfinder.Add(new Document
            {
                Markup = Markup("Viewfinder"),
                Theme = Theme.Sheet,
                IsOnScreen = true,
                Enabled = false,
            }),
        });
    });

    /// <summary>
    /// Makes a new page on each call.
    /// </summary>
    internal static BcfPage Page() => new()
    {
        EntryTemplate = Markup("Entry"),
        IssueTemplate = Markup("Issue"),
        SnapshotTemplate = Markup("Snapshot"),
        CommentTemplate = Markup("Comment"),
        BackTemplate = Markup("Back"),
    };

    private static MarkupTemplate Markup(string name) => MarkupTemplate.Load($"UI/Issues/{name}.xml");
}
