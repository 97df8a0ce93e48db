/*
 * Reduces a .NET culture to a language the game distinguishes, going by its two-letter language
 * code and, for Chinese alone, also by the full culture name.
 */
using System.Globalization;

namespace QVPlay.Engine.Platform;

/// <summary>The device's language as far as the game distinguishes languages.</summary>
public enum DeviceLanguage
{
    Other,
    English,
    Korean,
    /// <summary>Chinese reported without a script.</summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    German,
    Spanish,
    Vietnamese,
    Indonesian,
    French,
}

public static class DeviceLanguages
{
    public static DeviceLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        // Region counts only for Chinese, so "en-GB" gives English. The unconditional "zh" arm
        // must follow the two guarded ones: "zh" alone gives Chinese, "zh-Hant-TW" and "zh-HK"
        // give ChineseTraditional, and what is left, such as "zh-CN", gives ChineseSimplified.
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => DeviceLanguage.English,
            "ko" => DeviceLanguage.Korean,
            "ja" => DeviceLanguage.Japanese,
            "de" => DeviceLanguage.German,
            "es" => DeviceLanguage.Spanish,
            "vi" => DeviceLanguage.Vietnamese,
            "id" => DeviceLanguage.Indonesian,
            "fr" => DeviceLanguage.French,
            "zh" when name == "zh" => DeviceLanguage.Chinese,
            "zh" when name.StartsWith("zh-Hant", StringComparison.OrdinalIgnoreCase) || name is "zh-TW" or "zh-HK" or "zh-MO" => DeviceLanguage.ChineseTraditional,
            "zh" => DeviceLanguage.ChineseSimplified,
            _ => DeviceLanguage.Other,
        };
    }
}
