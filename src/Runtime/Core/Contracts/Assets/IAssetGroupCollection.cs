using Runtime.Data.Documents;

namespace Runtime.Interfaces;

/// <summary>The stored asset groups.</summary>
public interface IAssetGroupCollection
{
    Task<AssetGroup?> GetGroupByGuidAsync(Guid guid);

    Task<AssetGroup[]> GetAllGroupsAsync();

    /// <summary>Inserts or replaces the group under its id.</summary>
    Task SaveGroupAsync(AssetGroup group);

    /// <summary>True when there was a group to delete.</summary>
    Task<bool> DeleteGroupByGuidAsync(Guid guid);

    Task DeleteAllGroupsAsync();
}
