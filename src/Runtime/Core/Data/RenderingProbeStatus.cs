namespace Runtime.Data;

/// <summary>How far the start-up test of real-time cube maps has come.</summary>
public enum RenderingProbeStatus
{
    Unknown = 0,
    Running = 1,
    Passed = 2,
    Failed = 3,
}
