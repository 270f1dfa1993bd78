using MongoDB.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Runtime.Portal;

namespace Runtime.SharedUI;

/// <summary>The asset groups on this device and on the portal, as seen from the current project.</summary>
/// <param name="Stored">Every group on this device, of whichever project.</param>
/// <param name="Visible">Those of them that are the project's, are shared with it, or belong to none.</param>
internal sealed record ProjectAssetGroups(
    IReadOnlyList<AssetGroup> Stored,
    IReadOnlyList<AssetGroup> Visible,
    IReadOnlyList<AssetGroup> OnPortal,
    bool IsPortalReached)
{
    public static async Task<ProjectAssetGroups> FetchAsync(IAssetManager manager)
    {
        var projectId = Projects.CurrentProjectId;

        // Asking the portal mirrors its groups into the store, so the store is read second.
        var answer = await manager.SyncPortalAssetGroupsAsync(projectId);
        var onPortal = answer ?? [];
        var stored = await manager.AssetGroups.GetAllGroupsAsync();
        var visible = stored.Where(group =>
            group.ProjectId == projectId
            || group.ProjectId == ObjectId.Empty
            || onPortal.Any(shared => shared.Id == group.Id));
        return new(stored, [.. visible], onPortal, IsPortalReached: answer is not null);
    }
}
