using System.Globalization;

namespace QVPlay.Game.Startup;

/// <summary>Reads the language texts the way every screen shows them.</summary>
public static class LanguageTexts
{
    /// <summary>
    /// The text under <paramref name="key"/> with its escaped line breaks made real, or <paramref name="fallback"/>
    /// (also without a game, as the English wording).
    /// </summary>
    public static string Get(GM? gm, string key, string fallback) =>
        gm != null && gm.languageText.TryGetValue(key, out var text) ? LangageUI.LineBreaks(text) : fallback;

    /// <summary>The text as stored, line-break escapes kept (the input messages are shown that way).</summary>
    public static string Raw(GM gm, string key, string fallback) =>
        gm.languageText.TryGetValue(key, out var text) ? text : fallback;

    /// <summary>
    /// The text under <paramref name="key"/> (or <paramref name="fallback"/>) with its {0}, {1}… filled in; a pack text
    /// whose places do not fit is passed over for the fallback rather than failing.
    /// </summary>
    public static string Format(GM? gm, string key, string fallback, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Get(gm, key, fallback), args);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, fallback, args);
        }
    }
}
