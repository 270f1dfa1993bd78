namespace Runtime.Inspector;

/// <summary>Where in the generated property panel a member appears.</summary>
public enum AppPlacement
{
    Row = 0,
    QuickAction = 1,
}
