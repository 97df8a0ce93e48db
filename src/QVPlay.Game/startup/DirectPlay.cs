using QVPlay.Engine;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Startup;

/// <summary>
/// One song played without the lobby (the play command, tests and benchmarks): the choice the lobby would make, put
/// on <see cref="GM"/> in this one place, then the song loader or a chart made in code, then the play scene.
/// </summary>
public static class DirectPlay
{
    /// <summary>What the lobby would have chosen.</summary>
    public sealed record Choice(bool Piano = true, GM.MusicListMode Mode = GM.MusicListMode.Arcade, int Difficulty = 4, int Speed = 1,
        int TempoPercent = 100)
    {
        /// <summary>The song's listing; the loader fills it from the song when left empty.</summary>
        public MusicInfo Song { get; init; }
    }

    /// <summary>Sets the flavour, mode, difficulty, speed, song and the saved sound levels on the game manager.</summary>
    public static GM Choose(EngineHost host, Choice choice)
    {
        var gm = GM.For(host);
        gm.app = choice.Piano;
        gm.SceneLoad = true;
        gm.musicListMode = choice.Mode;
        gm.lobbyState = GM.LobbyState.MUSICLIST;
        var prefs = host.TryGetService<IPreferences>(out var p) ? p : null;
        for (var i = 0; i < gm.SoundVolume.Length; i++)
            gm.SoundVolume[i] = prefs?.GetInt(PrefKeys.SoundSetting(i), PrefKeys.SoundSettingDefault) ?? PrefKeys.SoundSettingDefault;
        gm.playMusicSelect.noteDifficulty = choice.Difficulty;
        gm.playMusicSelect.noteSpeed = choice.Speed;
        gm.playMusicSelect.musicInfo = choice.Song;
        var popup = LoadingPopupBuilder.Ensure(host);
        popup.secectSpeed = choice.Speed;
        popup.secectTempo = (choice.TempoPercent - 100) / 5;
        return gm;
    }

    /// <summary>A chart made in code, put where the song loader puts a parsed one; ticks every <paramref name="tick"/> seconds.</summary>
    public static void SetChart(GM gm, float length, IEnumerable<NoteClass> notes, float tick = 0.25f, float[]? joints = null, float pageStart = 0f)
    {
        var list = notes.OrderBy(n => n.noteTime).ToArray();
        gm.playMusicSelect.totalPlayTime = length;
        gm.playMusicSelect.noteCountTime = tick;
        gm.playMusicSelect.noteSpriteStartTime = pageStart;
        gm.playMusicSelect.jointTickTime = joints ?? Array.Empty<float>();
        gm.playMusicSelect.totalNumberNote = list.Length;
        gm.playerMusicData.noteClass = list;
        gm.playerMusicData.noteTrack = ChartParser.BuildTracks(list, gm.app ? ChartParser.PianoTracks : ChartParser.DrumTracks);
    }

    /// <summary>The start-up record's joint form of built songs: 1, bar lines at their times.</summary>
    public const byte BuiltChartJoints = 1;

    /// <summary>Opens the play scene of the chosen flavour.</summary>
    public static void Play(EngineHost host) => host.Scenes.Load(GamePlayScene.SceneName(GM.For(host)));

    /// <summary>
    /// Loads a song folder or bundle file through the song loader, then opens the play scene. <paramref name="failed"/>
    /// gets the loader's result word (or null for a song without a chart at the chosen difficulty) when the run cannot start.
    /// </summary>
    public static void LoadAndPlay(EngineHost host, string song, Action<string?> failed)
    {
        var popup = LoadingPopupBuilder.Ensure(host);
        // A chart that fails to parse reports "e1" before the load's last word; either way the run does not start.
        string? failure = null;
        var loaderObject = host.CreateObject("SongLoad");
        MusicAssetFileLoad.LoadFromPath(loaderObject, song, word =>
        {
            if (word != MusicAssetFileLoad.Success)
            {
                failure ??= word;
                if (word is MusicAssetFileLoad.DownloadFailed or MusicAssetFileLoad.AudioMissing or MusicAssetFileLoad.ChartMissing)
                    failed(failure);
                return;
            }
            if (failure != null)
            {
                failed(failure);
                return;
            }
            var gm = GM.For(host);
            // No start-up record is read on this path; the songs the content builder makes carry their bar lines as
            // times, which the store's start-up record states for the lobby.
            gm.init.data_type = BuiltChartJoints;
            if (gm.playMusicSelect.totalPlayTime <= 0 && (gm.playerMusicData.noteClass?.Length ?? 0) == 0)
            {
                failed(null);
                return;
            }
            if (string.IsNullOrEmpty(gm.playMusicSelect.musicInfo.title)) gm.playMusicSelect.musicInfo.title = gm.playMusicSelect.musicInfo.musicID;
            Play(host);
        }, popup.Download, popup.CloseButtonActive);
    }
}
