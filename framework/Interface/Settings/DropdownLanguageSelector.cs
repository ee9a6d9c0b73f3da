/*
 * Fills the dropdown once, in setup, with the language names in the order the localization gives
 * them, so an option's index is also the language's index. A choice looks the name up again by
 * that index, switches the localization and then saves the settings.
 */
namespace Tarnwick;

/// <summary>Lists the languages the localization offers; a choice switches the language and stores it.</summary>
public class DropdownLanguageSelector : DropdownHandler
{
    protected override void setup()
    {
        var languages = LocalizationHelper.GetLanguages();
        string current = LocalizationHelper.CurrentLanguage;
        foreach (var language in languages)
        {
            var option = getNewOption();
            option.Text = language;
            dropdown!.Options.Add(option);
        }
        for (int i = 0; i < languages.Count; i++)
            if (languages[i] == current) dropdown!.Value = i;
        // Redraws the caption even when no language matched and Value was left alone.
        dropdown!.RefreshShownValue();
    }

    protected override void onValueChanged(int index)
    {
        var languages = LocalizationHelper.GetLanguages();
        if (index < 0 || index >= languages.Count) return;
        var language = languages[index];
        // Also ends the callback that assigning Value in setup can raise, as the base class adds
        // the listener before it calls setup.
        if (language == LocalizationHelper.CurrentLanguage) return;
        LocalizationHelper.SetCurrentLanguage(language);
        var settings = SettingsController.Instance;
        // Without a settings controller the language is still switched, but not stored.
        if (!settings) return;
        settings!.Language = language;
        settings.Save();
    }
}
