/*
 * Records which project owns a group, which assets and blobs a group lists, and the bytes of the
 * documents; of a blob it knows only the hash. A group comes first: the endpoints ask
 * FindProjectOf for its project before they call PutAsset or AddBlob. Lookups that take a Caller
 * are narrowed in SQL to that caller's projects, whereas ListGroups, PutAsset and AddBlob leave
 * the membership check to the code that calls them.
 */
using System.Text.Json;

namespace Portal;

/// <summary>Groups, their documents and the list of their blobs. A caller reads only those of their projects.</summary>
internal sealed class AssetCatalogue(Database database)
{
    /// <summary>
    /// Expects $1 to be the JSON array from ProjectsOf, so queries built on it number their own
    /// values from $2.
    /// </summary>
    private const string InCallersProjects = "project IN (SELECT value FROM json_each($1))";

    /// <summary>Creates the group or renames it; false if it belongs to another project.</summary>
    public bool TryPutGroup(Guid group, string name, string projectId) =>
        database.Execute(
            "INSERT INTO groups VALUES ($1, $2, $3) ON CONFLICT (guid) DO UPDATE SET name = $2 WHERE project = $3",
            group.ToString(), name, projectId) > 0;

    public string? FindProjectOf(Guid group) =>
        database.Texts("SELECT project FROM groups WHERE guid = $1", group.ToString()).FirstOrDefault();

    /// <summary>
    /// The asset and blob lists are fetched while the result is enumerated, so a second pass would
    /// query them again.
    /// </summary>
    public IEnumerable<AssetGroup> ListGroups(string projectId) =>
        database.Query(
                "SELECT guid, name FROM groups WHERE project = $1 ORDER BY rowid",
                row => (Guid: row.GetString(0), Name: row.GetString(1)),
                projectId)
            .Select(group => new AssetGroup(
                group.Guid,
                group.Name,
                projectId,
                database.Texts("SELECT asset FROM group_assets WHERE owner = $1 ORDER BY rowid", group.Guid),
                database.Texts("SELECT hash FROM group_blobs WHERE owner = $1 ORDER BY rowid", group.Guid)));

    /// <summary>
    /// The document and its place in the group are written together or not at all. REPLACE inserts
    /// a conflicting row anew, and FindAsset relies on the rowid to tell the latest upload.
    /// </summary>
    public void PutAsset(Guid group, string projectId, AssetDocument document) => database.InTransaction(() =>
    {
        var guid = document.Guid.ToString();
        database.Execute("REPLACE INTO assets VALUES ($1, $2, $3, $4)", guid, projectId, document.Type, document.Bytes);
        database.Execute("INSERT OR IGNORE INTO group_assets VALUES ($1, $2)", group.ToString(), guid);
    });

    public bool HasAsset(Caller caller, Guid guid) =>
        database.Texts(
            $"SELECT guid FROM assets WHERE {InCallersProjects} AND guid = $2", ProjectsOf(caller), guid.ToString())
            .Count > 0;

    /// <summary>Where several of the caller's projects hold the asset, the latest upload counts.</summary>
    public byte[]? FindAsset(Caller caller, Guid guid) =>
        database.Query(
            $"SELECT document FROM assets WHERE {InCallersProjects} AND guid = $2 ORDER BY rowid DESC LIMIT 1",
            row => row.GetFieldValue<byte[]>(0),
            ProjectsOf(caller), guid.ToString()).FirstOrDefault();

    /// <param name="type">A document class, or the empty text for all.</param>
    public List<string> ListAssets(Caller caller, string type) =>
        database.Texts(
            $"SELECT DISTINCT guid FROM assets WHERE {InCallersProjects} AND $2 IN ('', type)",
            ProjectsOf(caller), type);

    public void AddBlob(Guid group, string hash) =>
        database.Execute("INSERT OR IGNORE INTO group_blobs VALUES ($1, $2)", group.ToString(), hash);

    /// <summary>
    /// A row of group_blobs names no project, so the join with the owning group supplies the one to
    /// compare.
    /// </summary>
    public bool HasBlob(Caller caller, string hash) =>
        database.Texts(
            $"SELECT hash FROM group_blobs JOIN groups ON owner = guid WHERE {InCallersProjects} AND hash = $2 LIMIT 1",
            ProjectsOf(caller), hash).Count > 0;

    /// <summary>
    /// One parameter can thus carry any number of ids: two become ["a","b"], and none become [],
    /// which matches no row.
    /// </summary>
    private static string ProjectsOf(Caller caller) => JsonSerializer.Serialize(caller.ProjectIds);
}
