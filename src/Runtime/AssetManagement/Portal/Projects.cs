using System.Text;
using System.Text.Json;
using Engine;
using MongoDB.Bson;
using Runtime.Data;
using Runtime.Data.Documents;
using Runtime.Utils;

namespace Runtime.Portal;

/// <summary>
/// The projects that the user belongs to and the one they work in. Both are there at once on the next start.
/// </summary>
public static class Projects
{
    private const string CurrentProjectKey = "currentProjectId";

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    static Projects() =>
        FrameLoop.Resetting += () => (Changed, Available, CurrentProjectId) = (null, [], ObjectId.Empty);

    /// <summary>Raised after the list or the current project has changed.</summary>
    public static event Action? Changed;

    public static IReadOnlyList<Project> Available { get; private set; } = [];

    /// <summary>The empty id means none.</summary>
    public static ObjectId CurrentProjectId { get; private set; }

    public static bool HasProjectSelected => CurrentProjectId != ObjectId.Empty;

    private static string CachePath => Path.Combine(Application.DataPath, "projects.json");

    /// <summary>Loads what the last run left, and from then on refreshes the list at every sign-in.</summary>
    public static void Initialize()
    {
        Changed = null;
        Available = (File.Exists(CachePath) ? Parse(File.ReadAllText(CachePath)) : null) ?? [];
        var stored = Preferences.GetString(CurrentProjectKey);
        CurrentProjectId = ObjectId.TryParse(stored, out var id) ? id : ObjectId.Empty;
        KeepCurrentProjectAvailable();
        PortalSession.UserChanged -= OnUserChanged;
        PortalSession.UserChanged += OnUserChanged;
    }

    /// <summary>Fetches the list from the portal. A failure is logged and leaves everything as it was.</summary>
    public static async Task RefreshAsync()
    {
        try
        {
            var token = GameSettings.AuthenticationToken;
            var json = await RequestListAsync(token);
            if (token != GameSettings.AuthenticationToken || Parse(json) is not { } projects)
            {
                return;
            }

            // The file is tiny, and writing it without yielding leaves no moment for a sign-out to come between.
            AtomicFile.Write(CachePath, Encoding.UTF8.GetBytes(json));
            Available = projects;
            KeepCurrentProjectAvailable();
            Callbacks.InvokeEach(Changed);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Makes the project current, whether or not it is in the list.</summary>
    public static void Select(ObjectId projectId)
    {
        StoreCurrent(projectId);
        Callbacks.InvokeEach(Changed);
    }

    public static void Clear()
    {
        (Available, CurrentProjectId) = ([], ObjectId.Empty);
        Preferences.Delete(CurrentProjectKey);
        File.Delete(CachePath);
        Callbacks.InvokeEach(Changed);
    }

    /// <summary>Whether the portal counts the token's user among the members of the project.</summary>
    /// <exception cref="HttpRequestException">The portal refused the token or could not be reached.</exception>
    internal static async Task<bool> IsMemberAsync(string token, ObjectId projectId) =>
        Parse(await RequestListAsync(token))?.Any(project => project.Id == projectId) ?? false;

    private static async Task<string> RequestListAsync(string token)
    {
        var request = await PortalSession.Current.CreateRequestAsync(HttpMethod.Get, "/Asset/projects", RequestTimeout);
        (await request.WithBearer(token).SendAsync()).EnsureSuccess();
        return request.ResponseText;
    }

    private static void OnUserChanged()
    {
        if (PortalSession.IsSignedIn)
        {
            RefreshAsync().PrintExceptionsOnFaulted();
        }
    }

    private static List<Project>? Parse(string json)
    {
        try
        {
            return PortalJson.Read<List<Project?>>(json)?
                .ConvertAll(project => project ?? throw new JsonException("A project is null."));
        }
        catch (Exception exception) when (exception is JsonException or FormatException)
        {
            Log.Error($"The project list could not be read: {exception.Message}");
            return null;
        }
    }

    private static void KeepCurrentProjectAvailable()
    {
        if (!Available.Any(project => project.Id == CurrentProjectId))
        {
            StoreCurrent(Available is [var first, ..] ? first.Id : ObjectId.Empty);
        }
    }

    private static void StoreCurrent(ObjectId projectId)
    {
        CurrentProjectId = projectId;
        Preferences.Set(CurrentProjectKey, projectId.ToString());
    }
}
