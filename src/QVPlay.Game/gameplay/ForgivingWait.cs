using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// The forgiving rule of the waiting modes, used while the song waits at a note (off: any judged key goes on).
/// A key that is not one of the waiting notes does not count and lights red. A chord (notes within
/// <see cref="ChordSpan"/> of each other) goes on once all its keys are down, pressed in any order. A player who
/// plays the note after the waiting one, having skipped it, is moved on after <see cref="GraceSeconds"/>: the
/// skipped notes count as missed and the song goes on.
/// </summary>
public sealed class ForgivingWait : Behaviour
{
    /// <summary>The rule is in force (a practice option; off by default).</summary>
    public bool on;

    /// <summary>Notes this close in time are one chord.</summary>
    public const float ChordSpan = 0.06f;

    /// <summary>How long a skip is given to be put right before the song moves on.</summary>
    public const float GraceSeconds = 0.5f;

    /// <summary>How long a wrong key stays red after it was struck (at least until it is let go).</summary>
    public const float WrongShowSeconds = 0.4f;

    public static readonly Color WrongColor = new(1f, 0.3f, 0.3f, 1f);

    // Per track: struck since this wait began, and the time until which it shows wrong.
    bool[] _struck = Array.Empty<bool>();
    float[] _wrongUntil = Array.Empty<float>();
    Color[] _keyColor = Array.Empty<Color>();
    float _waitTime = float.NaN;
    float _skipTimer = -1f;
    float _now;

    PM Pm => PM.For(Host)!;

    /// <summary>Whether this press belongs to the forgiving rule: the rule is on and the song is waiting.</summary>
    public bool Takes(PM pm) => on && pm.gamePlayState == PM.GamePlayState.PRACTICE && WaitingMode(GM.For(Host).musicListMode);

    static bool WaitingMode(GM.MusicListMode mode) =>
        mode is GM.MusicListMode.Practice or GM.MusicListMode.StudyPractice or GM.MusicListMode.Lesson;

    /// <summary>Track <paramref name="noteNo"/> went down while the song waits.</summary>
    public void KeyDown(int noteNo)
    {
        var pm = Pm;
        BeginWaitIfNew(pm);
        var group = NextGroup(pm, _waitTime);
        if (InGroup(pm, noteNo, _waitTime))
        {
            _struck[noteNo - 1] = true;
            if (ChordDown(pm)) GoOn(pm);
            return;
        }
        ShowWrong(noteNo);
        if (group > 0 && InGroup(pm, noteNo, group) && _skipTimer < 0) _skipTimer = 0;
    }

    void BeginWaitIfNew(PM pm)
    {
        var tracks = pm.gamePlay.trackJudgmentCount.Length;
        if (_struck.Length != tracks)
        {
            _struck = new bool[tracks];
            _wrongUntil = new float[tracks];
            _keyColor = new Color[tracks];
        }
        if (_waitTime == pm.gamePlay.noteSyncTime) return;
        _waitTime = pm.gamePlay.noteSyncTime;
        Array.Clear(_struck);
        _skipTimer = -1f;
    }

    /// <summary>The next note of <paramref name="noteNo"/>'s track is still to play and within a chord's span of <paramref name="time"/>.</summary>
    static bool InGroup(PM pm, int noteNo, float time)
    {
        var note = NextNote(pm, noteNo);
        return note != null && Math.Abs(note.noteTime - time) <= ChordSpan && note.inputOnOff?.Target is NotePrefab { Judgeable: true };
    }

    static NoteClass? NextNote(PM pm, int noteNo)
    {
        var tracks = GM.For(pm.Host).playerMusicData.noteTrack;
        if (tracks == null || noteNo < 1 || noteNo > tracks.Length) return null;
        var k = pm.gamePlay.trackJudgmentCount[noteNo - 1];
        return k < tracks[noteNo - 1].Length ? tracks[noteNo - 1][k] : null;
    }

    /// <summary>Time of the first note after the waiting chord, or 0 when there is none.</summary>
    static float NextGroup(PM pm, float waitTime)
    {
        var first = float.MaxValue;
        for (var t = 1; t <= pm.gamePlay.trackJudgmentCount.Length; t++)
        {
            var note = NextNote(pm, t);
            if (note != null && note.noteTime > waitTime + ChordSpan && note.noteTime < first) first = note.noteTime;
        }
        return first == float.MaxValue ? 0 : first;
    }

    /// <summary>Every key of the waiting chord is down: held on the piano, struck on the drums.</summary>
    bool ChordDown(PM pm)
    {
        var piano = GM.For(Host).app;
        var held = pm.gamePlay.bkey;
        for (var t = 1; t <= _struck.Length; t++)
        {
            if (!InGroup(pm, t, _waitTime)) continue;
            var down = piano ? t <= held.Length && held[t - 1] : _struck[t - 1];
            if (!down) return false;
        }
        return true;
    }

    /// <summary>The chord is played: each of its notes goes through the waiting rule's press, and the song goes on.</summary>
    void GoOn(PM pm)
    {
        var tracks = GM.For(Host).playerMusicData.noteTrack;
        for (var t = 1; t <= _struck.Length; t++)
        {
            if (!InGroup(pm, t, _waitTime)) continue;
            pm.gamePlayState = PM.GamePlayState.PRACTICE;
            tracks[t - 1][pm.gamePlay.trackJudgmentCount[t - 1]].inputOnOff?.Invoke(true);
        }
        _waitTime = float.NaN;
        _skipTimer = -1f;
    }

    /// <summary>The grace after a skip ran out: the waiting notes are missed and the song goes on.</summary>
    void MoveOn(PM pm)
    {
        var tracks = GM.For(Host).playerMusicData.noteTrack;
        for (var t = 1; t <= _struck.Length; t++)
        {
            if (!InGroup(pm, t, _waitTime)) continue;
            if (tracks[t - 1][pm.gamePlay.trackJudgmentCount[t - 1]].inputOnOff?.Target is NotePrefab prefab) prefab.GiveUp();
        }
        _waitTime = float.NaN;
        _skipTimer = -1f;
        pm.gamePlayState = PM.GamePlayState.PLAY;
        pm.playSound.SoundPlay(true);
    }

    void ShowWrong(int noteNo)
    {
        if (noteNo < 1 || noteNo > _wrongUntil.Length) return;
        var sr = KeySprite(noteNo);
        if (sr == null) return;
        if (_wrongUntil[noteNo - 1] <= 0) _keyColor[noteNo - 1] = sr.Color;
        _wrongUntil[noteNo - 1] = _now + WrongShowSeconds;
        sr.Color = WrongColor;
    }

    /// <summary>Whether key or track <paramref name="noteNo"/> is shown as wrong now.</summary>
    public bool ShownWrong(int noteNo) => noteNo >= 1 && noteNo <= _wrongUntil.Length && _wrongUntil[noteNo - 1] > 0;

    SpriteRenderer? KeySprite(int noteNo)
    {
        if (GM.For(Host).app)
        {
            var keys = LoadingPopup.For(Host)?.keyboard?.keyboardSprite;
            return keys != null && noteNo <= keys.Length ? keys[noteNo - 1] : null;
        }
        var pads = PM.For(Host)?.drumKeyboard?.objAnim;
        var lane = DrumKeyboard.Lane(noteNo);
        return pads != null && lane >= 0 && lane < pads.Children.Count ? pads.Children[lane].GetBehaviour<SpriteRenderer>() : null;
    }

    protected override void Update()
    {
        _now += Host.Time.UnscaledDeltaTime;
        var pm = PM.For(Host);
        if (pm == null) return;
        var held = pm.gamePlay.bkey;
        var piano = GM.For(Host).app;
        for (var t = 1; t <= _wrongUntil.Length; t++)
        {
            var until = _wrongUntil[t - 1];
            if (until <= 0 || _now < until || (piano && t <= held.Length && held[t - 1])) continue;
            _wrongUntil[t - 1] = 0;
            var sr = KeySprite(t);
            if (sr != null) sr.Color = _keyColor[t - 1];
        }
        if (_skipTimer < 0) return;
        if (pm.gamePlayState != PM.GamePlayState.PRACTICE || _waitTime != pm.gamePlay.noteSyncTime)
        {
            _skipTimer = -1f;
            return;
        }
        _skipTimer += Host.Time.UnscaledDeltaTime;
        if (_skipTimer >= GraceSeconds) MoveOn(pm);
    }
}
