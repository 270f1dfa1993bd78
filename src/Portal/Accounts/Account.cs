namespace Portal;

/// <summary>A user. The login is what codes are issued for, and stays when the user changes the name.</summary>
internal sealed record Account(string Id, string Login, string Name);
