namespace Portal;

/// <summary>
/// The first user's code on the terminal. The portal has no pages to ask for another on, so a fresh one is shown
/// whenever somebody seems to need it and the last is used up or has expired.
/// </summary>
internal sealed class StandingCode(Accounts accounts, OneTimeCodes codes, Action<string> show)
{
    private readonly Lock _lock = new();
    private string? _code;

    public void Renew()
    {
        lock (_lock)
        {
            if (_code is null || !codes.IsValid(_code))
            {
                _code = codes.Issue(accounts.FirstUser.Id);
                show(OneTimeCodes.Describe(accounts.FirstUser, _code));
            }
        }
    }
}
