namespace Mirendo.SharedUI;

/// <summary>The look of every control.</summary>
public static class Theme
{
    /// <summary>Belongs on the root of a panel, from where it also reaches open menus.</summary>
    public static StyleSheet Sheet => StyleSheet.Load("UI/Theme/Theme.css");
}
