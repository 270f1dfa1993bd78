/*
 * Keeps users, memberships and sign-in tokens in SQL tables. The constructor makes sure that a
 * first project and a first user exist, and FindOrAddUser enrols later users in that same project.
 * IssueToken stores only the hash of a token, and FindCaller hashes what it is given to look up
 * the user and the ids of their projects.
 */
namespace Portal;

/// <summary>Users, their projects and their tokens. A new database gets one project and one user.</summary>
internal sealed class Accounts
{
    public const int MaxNameLength = 64;

    private const string FirstProjectName = "Design review";

    private readonly Database _database;
    private readonly Project _firstProject;

    public Accounts(Database database)
    {
        _database = database;
        // The condition turns this insert into nothing once a project exists, so a restart keeps
        // the one that is there.
        database.Execute(
            "INSERT INTO projects SELECT $1, $2, $3 WHERE NOT EXISTS (SELECT 1 FROM projects)",
            Secrets.NewId(), FirstProjectName, Secrets.NewId());
        // Has to be set before FindOrAddUser runs, which needs its id. Its member list is read
        // here and does not follow later additions.
        _firstProject = GetProject(database.Texts("SELECT id FROM projects ORDER BY rowid LIMIT 1")[0]);
        FirstUser = FindUser("TRUE ORDER BY rowid LIMIT 1")
            ?? FindOrAddUser(IsValidName(Environment.UserName) ? Environment.UserName : "User");
    }

    public Account FirstUser { get; }

    public string OrganizationId => _firstProject.OrganizationId;

    public static bool IsValidName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= MaxNameLength && !name.Any(char.IsControl);

    /// <summary>A new user becomes a member of the first project.</summary>
    public Account FindOrAddUser(string login)
    {
        login = login.Trim();
        if (!IsValidName(login))
        {
            throw new ArgumentException($"A user's name has 1 to {MaxNameLength} printable characters.");
        }

        _database.InTransaction(() =>
        {
            var id = Secrets.NewId();
            // The login doubles as the first name, hence $2 twice. For a login already taken no
            // row is inserted, and the memberships stay as they were.
            if (_database.Execute("INSERT OR IGNORE INTO users VALUES ($1, $2, $2)", id, login) > 0)
            {
                _database.Execute("INSERT INTO members VALUES ($1, $2)", id, _firstProject.Id);
            }
        });
        return FindUser("login = $1", login)!;
    }

    public void Rename(string userId, string name) =>
        _database.Execute("UPDATE users SET name = $2 WHERE id = $1", userId, name);

    public string IssueToken(string userId)
    {
        var token = Secrets.NewToken();
        _database.Execute("INSERT INTO tokens VALUES ($1, $2)", Secrets.Hash(token), userId);
        return token;
    }

    public void RevokeToken(string token) =>
        _database.Execute("DELETE FROM tokens WHERE hash = $1", Secrets.Hash(token));

    public Caller? FindCaller(string token) =>
        FindUser("id = (SELECT user FROM tokens WHERE hash = $1)", Secrets.Hash(token)) is { } user
            ? new Caller(user, token, _database.Texts("SELECT project FROM members WHERE user = $1", user.Id))
            : null;

    /// <summary>
    /// The id must exist, because the first row is taken without a check.
    /// </summary>
    public Project GetProject(string id)
    {
        var members = _database.Texts("SELECT user FROM members WHERE project = $1", id);
        return _database.Query(
            "SELECT name, organization FROM projects WHERE id = $1",
            row => new Project(id, row.GetString(0), row.GetString(1), members),
            id)[0];
    }

    /// <summary>
    /// The condition becomes part of the SQL text, so pass only constant text there and hand over
    /// outside values as $1 and onwards.
    /// </summary>
    private Account? FindUser(string condition, params object[] values) =>
        _database.Query(
            $"SELECT id, login, name FROM users WHERE {condition}",
            row => new Account(row.GetString(0), row.GetString(1), row.GetString(2)),
            values).FirstOrDefault();
}
