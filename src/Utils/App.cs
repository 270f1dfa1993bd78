namespace Utils;

/// <summary>
/// The program's per-frame events. Subscribe while there is work and unsubscribe afterwards, so that idle objects
/// cost nothing. A callback that fails ends that frame's raise.
/// </summary>
public static class App
{
    /// <summary>Once a frame, directly after <see cref="EarlyUpdate"/>.</summary>
    public static event Action? Update;

    /// <summary>After every update of the frame.</summary>
    public static event Action? LateUpdate;

    /// <summary>The first event of a frame.</summary>
    public static event Action? EarlyUpdate;

    /// <summary>Directly after <see cref="LateUpdate"/>.</summary>
    public static event Action? LastUpdate;

    /// <summary>Before each physics step.</summary>
    public static event Action? FixedUpdate;

    public static Delegate[]? UpdateDelegates => Update?.GetInvocationList();

    public static Delegate[]? LateUpdateDelegates => LateUpdate?.GetInvocationList();

    public static Delegate[]? EarlyUpdateDelegates => EarlyUpdate?.GetInvocationList();

    public static Delegate[]? LastUpdateDelegates => LastUpdate?.GetInvocationList();

    public static Delegate[]? FixedUpdateDelegates => FixedUpdate?.GetInvocationList();

    public static int UpdateLength => UpdateDelegates?.Length ?? 0;

    public static int LateUpdateLength => LateUpdateDelegates?.Length ?? 0;

    public static int EarlyUpdateLength => EarlyUpdateDelegates?.Length ?? 0;

    public static int LastUpdateLength => LastUpdateDelegates?.Length ?? 0;

    public static int FixedUpdateLength => FixedUpdateDelegates?.Length ?? 0;

    public static void InvokeUpdate() => Update?.Invoke();

    public static void InvokeLateUpdate() => LateUpdate?.Invoke();

    public static void InvokeEarlyUpdate() => EarlyUpdate?.Invoke();

    public static void InvokeLastUpdate() => LastUpdate?.Invoke();

    public static void InvokeFixedUpdate() => FixedUpdate?.Invoke();

    public static void ClearUpdate() => Update = null;

    public static void ClearLateUpdate() => LateUpdate = null;

    public static void ClearEarlyUpdate() => EarlyUpdate = null;

    public static void ClearLastUpdate() => LastUpdate = null;

    public static void ClearFixedUpdate() => FixedUpdate = null;
}
