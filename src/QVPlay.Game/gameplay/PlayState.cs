/*
 * Fills the panel at the top of the play screen and applies the player's sync, tempo and vocal
 * choices. Init loads the stored choices and picks the study or the free layout by the music list
 * mode; it runs again on every restart. The buttons update their text or picture, then keep the
 * new value and pass tempo and vocal on to the other components through PM. MusicTimer turns the
 * song time into the remaining time, with its texts kept in a cache.
 */
using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>The panel at the top of the play screen: what is played, the remaining time, and the sync, tempo and vocal controls.</summary>
public sealed class PlayState : Behaviour
{
    public sealed class MusicStateInfo
    {
        public Image? albumCover;
        public Text? textTitle, textArtist, textDifficulty, textTimer;
        public Text? textPageStudy, textTitleStudy, textTimerStudy;
    }

    public sealed class PlayStateInfo
    {
        public Text? textSync, textTempo;
        public Image? imgVoice;
        /// <summary>Built-in faces of the vocal button ([0] off, [1] on), used when the language pack has none.</summary>
        public Sprite?[] spriteVoice = new Sprite?[2];
        public Sprite?[] spriteMetronome = new Sprite?[2];
        /// <summary>The button's words, over the built-in faces only: the language pack's pictures carry their own.</summary>
        public Text? textVoice;
    }

    public MusicStateInfo musicStateInfo = new();
    public PlayStateInfo playStateInfo = new();
    public SceneObject? objStudyState;
    public SceneObject? objFreeState;
    public static readonly string[] strDifficulty = { "EASY-L", "EASY-R", "EASY", "NORMAL", "HARD", "ORIGINAL" };
    /// <summary>
    /// The player's sync setting; finalSync is the same setting in seconds. SyncChange and Init set
    /// the two together, so change them through those.
    /// </summary>
    public int sync;
    public float finalSync;
    public bool vocal = true;
    public int tempPlayTimer;
    /// <summary>
    /// The last remaining second written to the screen, kept so that MusicTimer can skip calls
    /// within the same second.
    /// </summary>
    public int tempTimer;
    public int tempTempo;

    public float GetSync => finalSync;

    GM Gm => GM.For(Host);
    /// <summary>
    /// These modes use the study layout, its timer and the metronome button; the others use the
    /// free layout and the voice button.
    /// </summary>
    bool Lessons => Gm.musicListMode is GM.MusicListMode.Study or GM.MusicListMode.StudyPractice or GM.MusicListMode.Lesson;
    IPreferences? Prefs => Host.TryGetService<IPreferences>(out var p) ? p : null;

    public void Init()
    {
        var gm = Gm;
        sync = SyncOffset.Load(Prefs);
        finalSync = SyncOffset.Seconds(sync);
        vocal = true;

        var step = LoadingPopup.For(Host)?.secectTempo ?? 0;
        // Two scales grow from one step: tempoNo by 5 is the real rate, tempTempo by 10 is the
        // figure shown. Step -2 gives 90 and 80, so the song runs at 0.9 while the panel reads
        // x0.8.
        gm.playMusicSelect.tempoNo = 100 + 5 * step;
        tempTempo = 100 + 10 * step;
        // Reaches into gamePlay, gameSetting and playSound through PM, so those components must
        // have been found before Init runs.
        SetTempo();

        var info = gm.playMusicSelect.musicInfo;
        var m = musicStateInfo;
        if (!Lessons)
        {
            objStudyState?.SetActive(false);
            objFreeState?.SetActive(true);
            Set(m.textTitle, info.title ?? "");
            Set(m.textArtist, info.artists ?? "");
            var d = gm.playMusicSelect.noteDifficulty;
            // Difficulty counts from 1: 1 gives EASY-L, 6 gives ORIGINAL, and anything outside 1
            // to 6 leaves the text empty.
            Set(m.textDifficulty, d is >= 1 and <= 6 ? strDifficulty[d - 1] : "");
            if (m.albumCover != null)
            {
                var covers = gm.albumCover;
                // The song's own cover comes first, then the shared "ALBUM" one; with neither, the
                // picture stays as it was.
                if (info.musicID != null && covers.TryGetValue(info.musicID, out var cover)) m.albumCover.Sprite = cover;
                else if (covers.TryGetValue("ALBUM", out var fallback)) m.albumCover.Sprite = fallback;
            }
        }
        else
        {
            objStudyState?.SetActive(true);
            objFreeState?.SetActive(false);
            Set(m.textPageStudy, LessonPage(gm.app, (int)gm.studyMode, gm.selectMusicNo + 1, Language("chapter"), Language("page")));
            Set(m.textTitleStudy, LessonTitle(gm.app, (int)gm.studyMode, gm.selectMusicNo + 1, info));
        }
        // Changes only the button's look. If the player had the voice off, playSound.Init switches
        // it off later in the same sequence.
        VocalSet(true);
        Set(playStateInfo.textSync, SyncText(sync));
        tempPlayTimer = tempTimer = 0;
    }

    /// <summary>
    /// A missing word shows as its key.
    /// </summary>
    string Language(string key) => Gm.languageText.TryGetValue(key, out var t) ? t : key;

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string LessonPage(bool piano, int m, int n, string chapter, string page)
    {
        if (!piano)
        {
            // Numbering starts again at 1 for m = 8 and m = 14. For example, m = 9 with n = 3
            // gives 2, the page word and " - 3".
            var k = m < 8 ? m + 1 : m < 14 ? m - 7 : m - 13;
            return N(k) + page + " - " + N(n);
        }
        // Numbering starts again at 1 for m = 8, 11 and 16, and from 19 on it is 24. So m = 12
        // gives chapter 2; n is not used here.
        var c = m < 8 ? m + 1 : m <= 10 ? m - 7 : m <= 15 ? m - 10 : m <= 18 ? m - 15 : 24;
        return chapter + " - " + N(c);
    }

    /// <summary>
    /// Piano lessons with m below 11 show the number n in the brackets; all others show the song's
    /// title.
    /// </summary>
    public static string LessonTitle(bool piano, int m, int n, MusicInfo info) =>
        piano && m < 11 ? info.artists + " [" + N(n) + "]" : info.artists + " [" + info.title + "]";

    public static string SyncText(int sync) => SyncOffset.Text(sync);

    public void MusicTimer(float timer)
    {
        // The cast drops the fraction: 200 seconds in total at 12.5 gives 187, shown as 03:07. PM
        // passes -1 before a run, which gives one second more than the total.
        var r = (int)(Gm.playMusicSelect.totalPlayTime - timer);
        if (r == tempTimer || r < 0) return;
        Set(Lessons ? musicStateInfo.textTimerStudy : musicStateInfo.textTimer, TimerText(r));
        tempTimer = r;
    }

    // One text per whole second of the song, made on the first tick so play formats nothing; as many as the
    // four-digit "mm:ss" can show, whatever length the chart claims.
    const int MostTimerTexts = 100 * 60;
    string[] _timerTexts = Array.Empty<string>();

    string TimerText(int r)
    {
        if (r >= MostTimerTexts) return PlayTimeMMSS(r);
        if (r >= _timerTexts.Length)
        {
            // Leaves room past both r and the song's length: with a total of 180 and r = 181 there
            // are 183 texts, 0 to 182. The cap still leaves room for r, which is below it here.
            var texts = new string[Math.Min(Math.Max(r, (int)Gm.playMusicSelect.totalPlayTime) + 2, MostTimerTexts)];
            for (var i = 0; i < texts.Length; i++) texts[i] = i < _timerTexts.Length ? _timerTexts[i] : PlayTimeMMSS(i);
            _timerTexts = texts;
        }
        return _timerTexts[r];
    }

    /// <summary>
    /// Expects t of zero or more. 75 gives 01:15, and from 6000 the minutes take three digits, as
    /// in 100:00.
    /// </summary>
    public static string PlayTimeMMSS(int t)
    {
        var m = t / 60;
        var s = t % 60;
        return (t < 600 ? "0" : "") + N(m) + ":" + (s <= 9 ? "0" : "") + N(s);
    }

    public void BtnSyncUp() => SyncChange(SyncOffset.Up(sync));

    public void BtnSyncDown() => SyncChange(SyncOffset.Down(sync));

    void SyncChange(int value)
    {
        sync = value;
        Set(playStateInfo.textSync, SyncText(sync));
        finalSync = SyncOffset.Seconds(sync);
        SyncOffset.Save(Prefs, sync);
    }

    public void BtnTempoUp() => TempoChange(+1);

    public void BtnTempoDown() => TempoChange(-1);

    void TempoChange(int direction)
    {
        var gm = Gm;
        // Keeps tempoNo within 75 to 120, that is steps -5 to +4, shown as x0.5 to x1.4.
        if (direction > 0 ? gm.playMusicSelect.tempoNo >= 120 : gm.playMusicSelect.tempoNo <= 75) return;
        gm.playMusicSelect.tempoNo += 5 * direction;
        tempTempo += 10 * direction;
        var popup = LoadingPopup.For(Host);
        if (popup != null)
        {
            // Init works out the tempo from this step, so without it a restart would fall back to
            // the earlier tempo.
            popup.secectTempo += direction;
            Prefs?.SetInt(PrefKeys.PlayTempo, popup.secectTempo);
        }
        SetTempo();
    }

    /// <summary>
    /// Dividing as decimal keeps the figure exact: 110 gives x1.1 and 100 gives x1.
    /// </summary>
    public static string TempoText(int tempTempo) => "x" + (tempTempo / 100m).ToString("0.##", CultureInfo.InvariantCulture);

    public void SetTempo()
    {
        Set(playStateInfo.textTempo, TempoText(tempTempo));
        var p = Gm.playMusicSelect.tempoNo * 0.01f;
        var pm = PM.For(Host);
        // Without a play manager only the text changes.
        if (pm == null) return;
        pm.gamePlay.SetTempo(p);
        // Gets the reciprocal of the rate given to the tracks: tempoNo 80 makes p 0.8 and this
        // 1.25.
        pm.gameSetting?.PlayTempoPitch(1f / p);
        pm.playSound.PlayTempoPitch(p);
    }

    public void BtnVocalOnOff()
    {
        vocal = !vocal;
        VocalSet(vocal);
        // VoiceSound also stores the choice in the loading popup, where playSound.Init reads it
        // for the next run.
        PM.For(Host)?.playSound.VoiceSound(vocal);
    }

    /// <summary>
    /// Sets the picture and words only; the vocal flag and the sound are left to the caller.
    /// </summary>
    public void VocalSet(bool on)
    {
        var img = playStateInfo.imgVoice;
        if (img == null) return;
        var name = (Lessons ? "Metronome_" : "Voice_") + (on ? "On" : "Off");
        var pictured = Gm.languageImage.TryGetValue(name, out var sprite);
        // The language pack's picture wins; otherwise the built-in face is used, with index 1 for
        // on and 0 for off.
        img.Sprite = pictured ? sprite : (Lessons ? playStateInfo.spriteMetronome : playStateInfo.spriteVoice)[on ? 1 : 0];
        if (playStateInfo.textVoice is { } words)
        {
            words.Object.SetActive(!pictured);
            words.Value = Lessons ? LanguageTexts.Get(Gm, "playClick", "CLICK") : LanguageTexts.Get(Gm, "vocal", "VOICE");
        }
    }
}
