/*
 * Builds the list of groups that the library offers for the current project. GetOfferedGroupsAsync
 * first learns which placeables the project may see, then reads each stored group, keeps the
 * members that pass and drops a group left without any. Group carries the result to the picker and
 * to the rows, and translates the built-in names on their way to the screen.
 */
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.SharedUI;

// Which groups are offered, and with which members.
public sealed partial class PlaceableLibrary
{
    private static StringComparer NameOrder => StringComparer.CurrentCultureIgnoreCase;

    /// <summary>
    /// Returns an empty list once cancelled, so the caller must check the token before it takes the
    /// result for an answer.
    /// </summary>
    private static async Task<IReadOnlyList<Group>> GetOfferedGroupsAsync(
        IAssetManager manager, CancellationToken cancellation)
    {
        var placeables = new HashSet<Guid>(
            await manager.GetSerializedAssetGuidsByTypeAsync<SerializedPlaceableObjectAsset>());
        var projectPlaceables = await GetProjectPlaceableGuidsAsync(manager, placeables);
        List<Group> groups = [];
        foreach (var guid in await manager.GetSerializedAssetGuidsByTypeAsync<SerializedObjectGroupAsset>())
        {
            if (cancellation.IsCancellationRequested)
            {
                return [];
            }

            if (await manager.GetSerializedAssetByGuidAsync(guid) is not SerializedObjectGroupAsset document)
            {
                continue;
            }

            List<Guid> members = [];
            // Rows are keyed by guid, so a member listed twice must count once. Since
            // projectPlaceables is a subset of placeables, only members of the built-in group that
            // are not placeables cost a query.
            foreach (var member in (document.Members ?? []).Distinct())
            {
                // The placeables are known to exist from the list above; a query for each would be one of hundreds.
                if ((guid == BuiltInGroupGuid || projectPlaceables.Contains(member))
                    && (placeables.Contains(member) || await manager.HasSerializedAssetWithGuidAsync(member)))
                {
                    members.Add(member);
                }
            }

            if (members.Count > 0)
            {
                groups.Add(new Group(guid, document.Name ?? "", members));
            }
        }

        // True sorts above false, hence the descending order: the built-in group leads, and after
        // it "attic" comes before "Bar" whatever the case.
        return [.. groups.OrderByDescending(group => group.IsBuiltIn).ThenBy(group => group.Name, NameOrder)];
    }

    private static async Task<HashSet<Guid>> GetProjectPlaceableGuidsAsync(
        IAssetManager manager, IReadOnlySet<Guid> placeables)
    {
        var groups = await ProjectAssetGroups.FetchAsync(manager);
        return [.. groups.Visible.SelectMany(group => group.AssetGuids).Intersect(placeables)];
    }

    private sealed record Group(Guid Guid, string Name, IReadOnlyList<Guid> Members)
    {
        public bool IsBuiltIn => Guid == BuiltInGroupGuid;

        /// <summary>The group's or a member's name as it is shown. Names that users gave stay as they are.</summary>
        public string Translate(string name) => IsBuiltIn ? BuiltInNames.Translate(name) : name;
    }
}
