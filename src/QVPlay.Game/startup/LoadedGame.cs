using QVPlay.Engine;
using QVPlay.Engine.Bundles;

namespace QVPlay.Game.Startup;

/// <summary>
/// What the splash and loading steps leave on <see cref="GM"/> for the lobby: the flavour, the account, the language
/// (texts and pack), the scene bundle and the catalogue. A host that starts in the lobby gives it from built or
/// fetched content; it goes where the loading step puts its own.
/// </summary>
public sealed record LoadedGame(bool Piano, Account Account)
{
    /// <summary>The interface language's letter ("e" English, "k" Korean, …); none keeps the first run's choice.</summary>
    public string? Language { get; init; }

    /// <summary>The language texts; none keeps the table as it is.</summary>
    public IEnumerable<KeyValuePair<string, string>>? Texts { get; init; }

    /// <summary>The language pack of <see cref="Language"/>; none keeps the built-in pictures and font.</summary>
    public AssetBundle? LanguagePack { get; init; }

    /// <summary>The scene bundle; none keeps the built-in art.</summary>
    public AssetBundle? SceneBundle { get; init; }

    /// <summary>The music list (see <see cref="SongLine.ReadAll"/> for the server's lines).</summary>
    public IEnumerable<MusicInfo> Catalogue { get; init; } = Array.Empty<MusicInfo>();

    /// <summary>The versions of the lesson books, one per book, as the start-up request stores them.</summary>
    public byte[] StudyVersions { get; init; } = new byte[6];

    internal void ApplyTo(EngineHost host)
    {
        var gm = GM.For(host);
        gm.app = Piano;
        gm.account = Account;
        if (Language != null)
        {
            var index = Array.IndexOf(gm.languageStr, Language);
            gm.language = index >= 0 ? index : throw new InvalidOperationException($"no interface language '{Language}'");
        }
        if (Texts != null)
        {
            gm.languageText.Clear();
            foreach (var (key, text) in Texts) gm.languageText[key] = text;
        }
        if (LanguagePack != null)
        {
            var letter = ServerCall.LanguageLetter(gm);
            LanguagePackContent.Use(gm, LanguagePack.LoadSprites(LanguagePackContent.ImagesName(letter)), LanguagePack.LoadFont(LanguagePackContent.FontName(letter)));
        }
        if (SceneBundle != null) _ = SceneBundleContent.Use(host, SceneBundle);
        gm.listMusicInfo.Clear();
        gm.listMusicInfo.AddRange(Catalogue);
        gm.init.study_ver = StudyVersions;
        gm.lobbyState = GM.LobbyState.MENU;
        gm.musicListMode = GM.MusicListMode.Arcade;
        gm.studyMode = Piano ? GM.StudyMode.TAMARIND1 : GM.StudyMode.DRUMCLASS1;
    }
}
