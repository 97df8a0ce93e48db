namespace QVPlay.Game.Lobby;

/// <summary>Language texts as the lobby shows them: by key, with each backslash-n made a line break.</summary>
public static class LobbyText
{
    /// <summary>The text under <paramref name="key"/>, or the key itself when the language has none.</summary>
    public static string Get(GM gm, string key) =>
        gm.languageText.TryGetValue(key, out var text) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : key;
}
