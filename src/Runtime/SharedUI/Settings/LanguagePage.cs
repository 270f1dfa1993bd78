/*
 * Reads and writes the language directly in GameSettings; a new choice is stored first, before the
 * settings are refreshed and the text tables loaded.
 */
using Engine.UI;
using Runtime.Data;

namespace Runtime.SharedUI;

/// <summary>The choice of the interface's language.</summary>
public sealed class LanguagePage : Page
{
    public Language Language
    {
        get => GameSettings.Language;
        set
        {
            GameSettings.Language = value;
            GameSettings.RefreshSettings();
            Localization.LoadTables();
        }
    }

    protected override void OnEnable()
    {
    }
}
