/*
 * Takes a pooled note from parked to falling, judged, fading and parked again. Init must run
 * first, as it finds the renderers; SetNote then binds a chart note and gives it the delegate
 * through which presses and releases arrive at NoteAction. KeyDown settles an accepted press,
 * while the note collider leads to GiveUp or, in the waiting modes, stops the song until a press
 * resumes it. Either way the note's own collider goes off, which bars a second judgment. Update
 * then runs the fade, or LongTick for a held note, and EndInit parks the object.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// One pooled note object. While it shows a chart note it judges the press routed to it, counts a held note's
/// ticks, counts the note missed at the note collider and, in the waiting modes, stops the song at the note.
/// </summary>
public sealed class NotePrefab : Behaviour, ITriggerHandler
{
    public Transform? transLongNote;
    public bool active;
    public Collider2D? sphereCollider;
    /// <summary>
    /// True from an accepted press outside the practice stop until the note ends or is released.
    /// Only while it is set do a long note's ticks score.
    /// </summary>
    public bool target;
    /// <summary>
    /// Stays set after EndInit, so it says which note is showing only together with active.
    /// </summary>
    public NoteClass? noteClass;
    public Vector2 v3Pos;
    public Vector2 v2LongNoteScale = new(0.31f, 0);
    public SpriteRenderer? srNote;
    public SpriteRenderer? srLongNote;
    public static readonly Color colNote1 = new(1, 1, 1, 1);
    public static readonly Color colNote2 = new(1, 1, 1, 0.5f);
    public const float wf = 1f;
    /// <summary>
    /// Ticks of the long note reached so far, counting the press as the first; it goes on counting
    /// after a release.
    /// </summary>
    public int longCount;

    // The timers run as per-frame state rather than frame tasks so that play allocates nothing per note.
    enum Timer { None, Note, Long, Rest }
    Timer _timer;
    /// <summary>
    /// Time since the current timer began: plain seconds for Note and Rest, tempo-scaled seconds
    /// for Long.
    /// </summary>
    float _t;
    /// <summary>
    /// The value of _t at which the next held tick falls due.
    /// </summary>
    float _tick;
    int _grad;
    /// <summary>
    /// What playTiming.Add returned for the press, passed on with each held tick's score; -1 when
    /// no scored press lies behind the timer.
    /// </summary>
    int _press = -1;
    /// <summary>
    /// Made once per pooled object, since passing the method itself in SetNote would allocate a
    /// delegate for each note.
    /// </summary>
    readonly Action<bool> _noteAction;

    public NotePrefab() => _noteAction = NoteAction;

    public NoteClass? GetNoteInfo => noteClass;

    /// <summary>The note can still be played or missed (its collider is on).</summary>
    public bool Judgeable => active && sphereCollider is { Enabled: true };

    public void Init()
    {
        srNote = Object.GetBehaviour<SpriteRenderer>();
        srLongNote = transLongNote?.Object.GetBehaviour<SpriteRenderer>();
        sphereCollider ??= Object.GetBehaviour<Collider2D>();
        EndInit();
    }

    public void EndInit()
    {
        // With active false, a late call through the old note's delegate is ignored by NoteAction.
        active = target = false;
        _timer = Timer.None;
        if (sphereCollider != null) sphereCollider.Enabled = false;
        Object.SetParent(LoadingPopup.For(Host)!.tempFollow);
        Transform.LocalPosition = Vector2.Zero;
        Object.SetActive(false);
    }

    public void SetNote(NoteClass note)
    {
        var gm = GM.For(Host);
        var popup = LoadingPopup.For(Host)!;
        var gamePlay = PM.For(Host)!.gamePlay;
        noteClass = note;
        note.inputOnOff = _noteAction;
        Object.SetParent(popup.transFollow);
        float x;
        if (gm.app)
        {
            // The body is as tall as the distance scrolled while the note is held: 2 seconds at a
            // follow speed of 3 give 6 units.
            v2LongNoteScale = new Vector2(0.31f, note.longNoteTime * gamePlay.GetFollowSpeed);
            var (white, index) = Keyboard.KeyboardFind(note.noteNo);
            int sprite;
            if (white)
            {
                x = index * Keyboard.WhiteKeyStep;
                sprite = 2;
            }
            else
            {
                x = Keyboard.KeyboardBlack(index) * Keyboard.BlackKeyStep + 0.18f;
                sprite = 3;
            }
            // Sprites lie in pairs, white then black: 0 and 1 for noteLR 0, 2 and 3 for any other
            // value. A black key with noteLR 0 thus takes 3 - 2 = 1.
            if (note.noteLR == 0) sprite -= 2;
            var keyboard = popup.keyboard;
            if (srNote != null)
            {
                srNote.Sprite = keyboard?.noteSprite[sprite];
                srNote.Color = colNote1;
            }
            if (srLongNote != null)
            {
                srLongNote.Sprite = keyboard?.longNoteSprite[sprite];
                srLongNote.Color = colNote1;
                srLongNote.Size = v2LongNoteScale;
                srLongNote.Enabled = note.longNoteTime > 0;
            }
        }
        else
        {
            var drum = PM.For(Host)!.drumKeyboard;
            if (srNote != null)
            {
                // Pad numbers count from 1, and one past the end of the sprite table shows no
                // sprite.
                srNote.Sprite = drum != null && note.noteNo - 1 < drum.noteDrumSprite.Length ? drum.noteDrumSprite[note.noteNo - 1] : null;
                srNote.Color = colNote1;
            }
            if (srLongNote != null) srLongNote.Enabled = false;
            x = DrumKeyboard.Lane(note.noteNo) * DrumKeyboard.LaneStep;
        }
        v3Pos = new Vector2(x, note.noteDropTime);
        Transform.LocalPosition = v3Pos;
        active = true;
        target = false;
        _timer = Timer.None;
        Object.SetActive(true);
        sphereCollider?.ResetMotion();
        if (sphereCollider != null) sphereCollider.Enabled = true;
    }

    /// <summary>
    /// Drum notes count as short whatever their longNoteCount. Needs noteClass to be set.
    /// </summary>
    bool IsLong => noteClass!.longNoteCount > 0 && GM.For(Host).app;

    public void NoteAction(bool inputOnOff)
    {
        if (!active || noteClass == null) return;
        var pm = PM.For(Host);
        if (pm == null) return;
        if (inputOnOff) KeyDown(pm);
        else KeyUp(pm);
    }

    void KeyDown(PM pm)
    {
        if (target || sphereCollider == null || !sphereCollider.Enabled) return;
        var note = noteClass!;
        // The local height stays as SetNote left it, so the follow height at the press has to be
        // added for the grade to depend on when the press came.
        var position = Transform.LocalPosition.Y + pm.gamePlay.PressFollowHeight;
        var grade = pm.judgment.NoteJudgmentDown(position);
        // Grade 4 here means the press does not take this note: nothing is recorded and the note
        // can still be played or missed.
        if (grade == 4) return;
        // The difference is in milliseconds, negative for an early press: one at 10.02 s on a note
        // at 10.00 s gives +20.
        var press = GM.For(Host).playTiming.Add((pm.gamePlay.pressSyncTime - note.noteTime) * 1000f, note.noteNo, note.noteTime, grade, position);

        // The song is stopped at this note, so the press restarts it but scores as grade 4
        // whatever its timing. The target flag stays false, so neither the held ticks nor the
        // release score anything more.
        if (pm.gamePlayState == PM.GamePlayState.PRACTICE)
        {
            pm.gamePlayState = PM.GamePlayState.PLAY;
            // the music goes on from the press's moment, not from the frame that saw it
            pm.playSound.SoundPlayFrom(pm.gamePlay.PressMixFrame());
            pm.gameEffect?.NoteEffect(note.noteNo - 1);
            pm.score.PlayScoreSum(4, note);
            if (IsLong)
            {
                // The call above stands for one tick and this adds the rest, so a note of 5 ticks
                // adds 4 here.
                GM.For(Host).playScoreInfo.i_Miss += note.longNoteCount - 1;
                pm.gamePlay.NoteFinishCount(note.noteNo);
                sphereCollider.Enabled = false;
                StartLongTimer(0, -1);
                Fade(both: true);
                return;
            }
        }
        else
        {
            target = true;
            if (IsLong)
            {
                pm.gameEffect?.LongNoteEffect(note.noteNo - 1);
                pm.score.PlayScoreSum(grade, note, press);
                // Turned off now so the held note is not taken as missed when it reaches the note
                // collider. NoteFinishCount waits for the release or the end of the body.
                sphereCollider.Enabled = false;
                StartLongTimer(grade, press);
                Fade(both: false);
                return;
            }
            pm.gameEffect?.NoteEffect(note.noteNo - 1);
            pm.score.PlayScoreSum(grade, note, press);
        }

        pm.gamePlay.NoteFinishCount(note.noteNo);
        sphereCollider.Enabled = false;
        // Nothing hides a pad's note past the pad, as the keys hide the piano's: it ends where it was struck, in the pad's pop.
        if (!GM.For(Host).app)
        {
            EndInit();
            return;
        }
        _timer = Timer.Note;
        _t = 0;
        Fade(both: false);
    }

    void KeyUp(PM pm)
    {
        // LongTick clears target when the body ends, so a key let go after that does not finish
        // the note a second time.
        if (!target || !IsLong) return;
        var note = noteClass!;
        // Ticks not reached are lost. With 6 ticks and 2 reached, the call scores one miss and the
        // line after it adds 6 - 2 - 1 = 3.
        if (longCount < note.longNoteCount)
        {
            pm.score.PlayScoreSum(4, note);
            GM.For(Host).playScoreInfo.i_Miss += note.longNoteCount - longCount - 1;
        }
        pm.gamePlay.NoteFinishCount(note.noteNo);
        pm.gameEffect?.LongNoteEffectStop(note.noteNo - 1);
        // The Long timer keeps running, so the released body falls on unscored until its time is
        // up, then rests and is parked.
        target = false;
        if (srLongNote != null) srLongNote.Color = colNote2;
    }

    void StartLongTimer(int grad, int press)
    {
        _timer = Timer.Long;
        _grad = grad;
        _press = press;
        // The press or the miss has already been scored as the first tick, so the next is due one
        // noteCountTime later.
        longCount = 1;
        _t = 0;
        _tick = GM.For(Host).playMusicSelect.noteCountTime;
    }

    void Fade(bool both)
    {
        if (srNote != null) srNote.Color = colNote2;
        if (both && srLongNote != null) srLongNote.Color = colNote2;
    }

    /// <summary>The scene is being left for the lobby: note timers end without resting their notes.</summary>
    static bool Leaving(PM pm, GM gm) =>
        pm.gamePlayState == PM.GamePlayState.IDLE && gm.lobbyState is GM.LobbyState.MENU or GM.LobbyState.MUSICLIST;

    protected override void Update()
    {
        if (_timer == Timer.None) return;
        var pm = PM.For(Host);
        if (pm == null) return;
        var gm = GM.For(Host);
        var state = pm.gamePlayState;
        if (state == PM.GamePlayState.RESTART || Leaving(pm, gm))
        {
            _timer = Timer.None;
            return;
        }
        switch (_timer)
        {
            case Timer.Note:
            case Timer.Rest:
                // The count stands still outside PLAY, so a pause also holds the fading note in
                // place. It ignores tempo, unlike held time.
                if (state != PM.GamePlayState.PLAY) return;
                _t += Host.Time.DeltaTime;
                if (_t >= wf) EndInit();
                return;
            case Timer.Long:
                LongTick(pm, gm, state);
                return;
        }
    }

    void LongTick(PM pm, GM gm, PM.GamePlayState state)
    {
        var note = noteClass!;
        // Tested before the play state, so a note whose time has run out is finished even if play
        // has just stopped.
        if (_t >= note.longNoteTime)
        {
            if (target)
            {
                pm.gamePlay.NoteFinishCount(note.noteNo);
                pm.gameEffect?.LongNoteEffectStop(note.noteNo - 1);
                // Ticks due exactly at the end are left out by the strict comparison below, so one
                // is made up here. With a length of 1.0, a step of 0.25 and 5 ticks, the press and
                // 0.25, 0.5 and 0.75 give 4, and this scores the fifth.
                if (longCount < note.longNoteCount) pm.score.PlayScoreSum(_grad, note, _press);
                target = false;
            }
            _timer = Timer.Rest;
            _t = 0;
            return;
        }
        if (state != PM.GamePlayState.PLAY) return;
        // Held time runs on the play clock so the ticks keep pace with the body at any tempo.
        _t += Host.Time.DeltaTime * pm.gamePlay.tempo;
        // One tick at most is taken per frame; if a slow frame spans several, the following frames
        // take the others while the body lasts.
        if (_tick <= _t && _tick < note.longNoteTime)
        {
            longCount++;
            _tick += gm.playMusicSelect.noteCountTime;
            if (target) pm.score.PlayScoreSum(_grad, note, _press);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!active || !other.Object.Tag.Contains("NoteCollider", StringComparison.Ordinal)) return;
        if (sphereCollider == null || !sphereCollider.Enabled || noteClass == null) return;
        var pm = PM.For(Host);
        if (pm == null || pm.gamePlayState == PM.GamePlayState.RESTART) return;
        var gm = GM.For(Host);
        var note = noteClass;
        switch (gm.musicListMode)
        {
            case GM.MusicListMode.Practice:
            case GM.MusicListMode.StudyPractice:
            case GM.MusicListMode.Lesson:
                if (target) return;
                // The collider stays on, so the next accepted press goes through KeyDown, which
                // sees this state and resumes play.
                pm.gamePlayState = PM.GamePlayState.PRACTICE;
                // Music and study clock are both set to the note's time less the sync, however far
                // the frame overshot: a note at 12.0 with a sync of 0.1 puts both at 11.9.
                var t = note.noteTime - pm.playState.GetSync;
                pm.playSound.SetPosition(t);
                pm.gamePlay.SetStudyTime(t);
                return;
            case GM.MusicListMode.Arcade:
            case GM.MusicListMode.Study:
                break;
            // In any other mode the note passes the collider without being scored or stopping the
            // song.
            default:
                return;
        }
        if (target) return;
        GiveUp();
    }

    /// <summary>The note was not played: it counts as missed (a long note with all its ticks) and leaves the field.</summary>
    public void GiveUp()
    {
        var pm = PM.For(Host);
        // Neither active nor the collider's state is tested, so callers should check Judgeable
        // first; a note already settled would be counted again.
        if (pm == null || noteClass == null || sphereCollider == null) return;
        var note = noteClass;
        pm.score.PlayScoreSum(4, note);
        pm.gamePlay.NoteFinishCount(note.noteNo);
        sphereCollider.Enabled = false;
        if (!IsLong)
        {
            EndInit();
            return;
        }
        GM.For(Host).playScoreInfo.i_Miss += note.longNoteCount - 1;
        // With target false the timer only carries the missed body down the field and then parks
        // it; it scores nothing.
        StartLongTimer(0, -1);
        Fade(both: true);
    }
}
