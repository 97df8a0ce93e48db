using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// Shows the lobby what the player's own files are doing: a line while one is imported, a message when it is ready
/// or could not be opened, and a fresh music list (the "My songs" entry) once a song is added.
/// </summary>
public sealed class MySongsWatch : Behaviour
{
    public Text? textStatus;
    public PartChoicePanel? partChoice;

    IMySongs? _songs;
    int _added, _failures;
    bool _reading;

    protected override void Start()
    {
        _songs = Host.TryGetService<IMySongs>(out var songs) ? songs : null;
        // what happened before the lobby opened is already in the list the loading step read
        var state = _songs?.State ?? MySongsState.Idle;
        (_added, _failures) = (state.Added, state.Failures);
    }

    protected override void Update()
    {
        if (_songs is null) return;
        var state = _songs.State;
        if (textStatus != null)
            textStatus.Value = state.Working is { } file
                ? string.Format(CultureInfo.InvariantCulture, "Opening {0}… {1:0} %", file, state.Progress * 100)
                : "";
        if (state.Failures != _failures)
        {
            _failures = state.Failures;
            if (state.LastFailure is { } why) LM.For(Host)?.msgPopup.LobbyMsgPopupOpen(why, true, null, false, null);
        }
        // a song added while the list is read is taken in by the next reading
        if (state.Added != _added && !_reading)
        {
            _added = state.Added;
            // a fresh import offers its parts at once, while the list is read again behind the panel
            bool offered = partChoice != null && state.Parts is { Count: > 0 };
            if (offered) partChoice!.Open(_songs, state);
            StartTask(ReadList(offered ? null : state.LastAdded));
        }
    }

    /// <summary>A song list on screen turns to "My songs", so the new song is in sight.</summary>
    void ShowMySongs(LM lm)
    {
        var gm = GM.For(Host);
        var dropdown = lm.musicListInfo.dropdownCategory;
        if (dropdown == null || gm.lobbyState != GM.LobbyState.MUSICLIST || gm.musicListMode is not (GM.MusicListMode.Arcade or GM.MusicListMode.Practice)) return;
        int at = lm.musicListInfo.categoryEntries.IndexOf(MusicCategories.MySongs);
        if (at < 0) return;
        if (dropdown.Value == at) lm.musicListInfo.DropDownCategory(at);
        else dropdown.Value = at;
    }

    System.Collections.IEnumerator ReadList(string? title)
    {
        _reading = true;
        string? failed = null;
        yield return StartTask(new DB(Host).IEServerQVMusicList(word => failed = word));
        _reading = false;
        var lm = LM.For(Host);
        if (lm == null) yield break;
        if (failed != null) Host.Log.Warning($"My songs: the music list could not be read again ({failed})");
        else ShowMySongs(lm);
        // a song imported again with the player's parts only says it is ready
        if (title != null) lm.msgPopup.LobbyMsgPopupOpen(ReadyText(GM.For(Host), title), true, null, false, null);
    }

    /// <summary>Says where an imported song is found now, in the interface language.</summary>
    public static string ReadyText(GM gm, string title) =>
        LanguageTexts.Format(gm, "mySongReady", "\"{0}\" is ready in {1}.", title, MusicCategories.Label(gm, MusicCategories.MySongs));
}
