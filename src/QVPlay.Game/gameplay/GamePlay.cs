using System.Collections;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Runs the play clock, moves the follow object the notes hang under, feeds chart notes into the pool, places bar
/// lines, turns lyrics and score pages, routes key presses to each track's next note and ends the run.
/// </summary>
public sealed partial class GamePlay : Behaviour
{
    public Animator? animReady;
    public Ready? ready;
    public float noteStartPos = 4.85f;
    public float noteEndPos = -4.15f;
    public float distance;
    public float followSpeed;
    public int notePrefabCount;
    public int noteClassCount;
    public int noteJudgmentCount;
    public int jointTickTimeLength;
    public int[] trackJudgmentCount = Array.Empty<int>();
    public float tempNoteSpriteTime;
    public float tempo = 1f;
    public bool isMRPlay;
    public float noteTime;
    public float noteSyncTime;
    public Vector2 v3FollowPos;
    public int lyricsCount;
    public int noteSpriteCount;
    public int lineNo;
    public int lineJointTickTimeCount;
    public float lineJointTickTime;
    public bool[] bkey = new bool[88];

    /// <summary>The forgiving waiting rule, if the scene has one (it acts only when switched on).</summary>
    public ForgivingWait? forgivingWait;

    public const int PianoTrackCount = 88;
    public const int DrumTrackCount = 9;

    public float GetDistance => distance;
    public float GetFollowSpeed => followSpeed;
    public float GetGamePlayTime => noteTime;
    public bool[] GetKey => bkey;
    public void SetGamePlayTime(float time) => noteTime = time;
    public void SetTempo(float value) => tempo = value;

    /// <summary>Local height of the follow object: a note's distance to the judgment point is its own height plus this.</summary>
    public float FollowHeight => -noteSyncTime * followSpeed;

    // Where a press falls on the song's time line, so it is judged at the moment it happened.
    PressClock _pressClock;

    /// <summary>Song time (with the player's sync offset) of the press being judged now.</summary>
    public float pressSyncTime;

    // Host moment of the press being judged now (0: unknown).
    double _pressStamp;

    /// <summary>
    /// The mix frame the press being judged now came at (the one the mixer was about to render then): music started
    /// by the press starts there (see <see cref="Engine.Audio.AudioSource.PlayAt"/>), however late the frame saw it.
    /// </summary>
    public long PressMixFrame()
    {
        var ago = _pressStamp > 0 ? Host.Input.StampNow - _pressStamp : 0;
        // a stamp of another clock, or none: the press is taken as now
        if (ago is < 0 or > PressClock.MaxStampDistance) ago = 0;
        return Host.Audio.MixedFramesAgo(ago);
    }

    /// <summary>What <see cref="FollowHeight"/> was at the moment of the press being judged now.</summary>
    public float PressFollowHeight => -pressSyncTime * followSpeed;

    /// <summary>
    /// Song time (with the sync offset) at a host timestamp; the clock's own value when the stamp is unknown (0),
    /// implausibly far, or the clock is stopped (paused, or waiting in practice).
    /// </summary>
    public float SyncTimeAt(double timestamp) => _pressClock.At(noteSyncTime, timestamp, tempo);

    PM Pm => PM.For(Host)!;
    static LoadingPopup Popup(EngineHost host) => LoadingPopup.For(host) ?? throw new InvalidOperationException("no overlay");

    public void Init()
    {
        var gm = GM.For(Host);
        var popup = Popup(Host);
        popup.tempNoteParent.LocalPosition = PlayField.JudgmentCentre(gm.app);
        v3FollowPos = PlayField.FollowOffset(gm.app);
        popup.transFollow.Transform.LocalPosition = v3FollowPos;

        noteTime = noteSyncTime = 0;
        isMRPlay = false;
        lyricsCount = noteSpriteCount = 0;
        jointTickTimeLength = gm.playMusicSelect.jointTickTime?.Length ?? 0;
        noteJudgmentCount = notePrefabCount = noteClassCount = 0;
        lineJointTickTime = tempNoteSpriteTime = gm.playMusicSelect.noteSpriteStartTime;
        lineNo = lineJointTickTimeCount = 0;
        // Every track of the chart gets a counter, so a drum chart's track 10 cannot index out of range.
        var tracks = Math.Max(gm.app ? PianoTrackCount : DrumTrackCount, gm.playerMusicData.noteTrack?.Length ?? 0);
        trackJudgmentCount = new int[tracks];
        Array.Clear(bkey);
        gm.playTiming.Clear(gm.playerMusicData.noteClass);

        distance = MathF.Abs(noteEndPos - noteStartPos);
        followSpeed = distance / gm.playerSpeed[Math.Clamp(gm.playMusicSelect.noteSpeed, 0, gm.playerSpeed.Length - 1)];
        _lookAhead = MathF.Min(distance / followSpeed, 30f) + 1f;

        placeLimit = float.MaxValue;
        _barLines = SectionLoopBars.Lines(gm);
        foreach (var note in popup.notePrefab) note.Init();
        StartBatchRunner();
        foreach (var line in popup.noteLine)
        {
            line.Init();
            NoteLineFinishCount();
        }
        sectionLoop?.RunStarted();
    }

    public void NoteDropTimeSet()
    {
        var notes = GM.For(Host).playerMusicData.noteClass;
        if (notes == null) return;
        foreach (var n in notes) n.noteDropTime = followSpeed * n.noteTime;
    }

    /// <summary>Whether a note can be shown: its track has a key or pad. Drum track 10 has no pad and is left out.</summary>
    public static bool Playable(NoteClass note, bool piano) =>
        note.noteNo >= 1 && note.noteNo <= (piano ? PianoTrackCount : DrumTrackCount);

    public IEnumerator SetNoteLocation(int no, bool playInit)
    {
        var remaining = no;
        while (PlaceNextNote(ref remaining)) yield return Wait.EndOfFrame;
        if (!playInit) yield break;
        if (Pm.playStart) CountDown();
        else Popup(Host).FadeInOut(true, CountDown, null);
    }

    /// <summary>
    /// One step of feeding chart notes into the pool: skips notes that cannot be shown, then gives the next free
    /// prefab one note. False once <paramref name="remaining"/> notes are taken, the chart has no more, or every prefab
    /// is showing a note (the notes falling soon are then placed by <see cref="PlaceDueNotes"/>).
    /// </summary>
    bool PlaceNextNote(ref int remaining)
    {
        var gm = GM.For(Host);
        var notes = gm.playerMusicData.noteClass ?? Array.Empty<NoteClass>();
        while (remaining > 0 && noteClassCount < notes.Length && notes[noteClassCount].noteTime < placeLimit)
        {
            var note = notes[noteClassCount];
            if (!Playable(note, gm.app))
            {
                remaining--;
                noteClassCount++;
                continue;
            }
            var prefab = FreePrefab(grow: false);
            if (prefab == null) return false;
            remaining--;
            prefab.SetNote(note);
            noteClassCount++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Places every note that falls into view before the next frames, whatever has been judged: a passage denser
    /// than the pool grows it, so no note goes unshown or unjudged.
    /// </summary>
    void PlaceDueNotes()
    {
        var gm = GM.For(Host);
        var notes = gm.playerMusicData.noteClass;
        if (notes == null) return;
        var horizon = noteTime + _lookAhead;
        while (noteClassCount < notes.Length && notes[noteClassCount].noteTime < placeLimit && notes[noteClassCount].noteTime <= horizon)
        {
            var note = notes[noteClassCount++];
            if (Playable(note, gm.app)) FreePrefab(grow: true)!.SetNote(note);
        }
    }

    // Seconds of song ahead of the clock whose notes must be on the field: a note's fall, and a second to spare.
    float _lookAhead;

    NotePrefab? FreePrefab(bool grow)
    {
        var popup = Popup(Host);
        var pool = popup.notePrefab;
        for (var i = 0; i < pool.Length; i++)
        {
            var prefab = pool[notePrefabCount];
            notePrefabCount = notePrefabCount + 1 >= pool.Length ? 0 : notePrefabCount + 1;
            if (!prefab.active) return prefab;
        }
        if (!grow) return null;
        var first = pool.Length;
        popup.GrowNotePool(Math.Max(LoadingPopup.notePrefabTotalNum / 2, first / 2));
        if (popup.notePrefab.Length == first) throw new InvalidOperationException("the note pool cannot grow");
        notePrefabCount = first + 1;
        return popup.notePrefab[first];
    }

    // Batches of notes fed as judged notes free prefabs: each takes one note at once and one more at the end of every
    // frame. They run on one long-lived task, so play starts no task (and allocates nothing) per batch.
    readonly List<int> _batches = new(4);
    FrameTask? _batchTask;

    void StartBatch(int count)
    {
        if (!PlaceNextNote(ref count)) return;
        _batches.Add(count);
        StartBatchRunner();
    }

    // Started with play (see Init), so the first batch starts nothing.
    void StartBatchRunner()
    {
        if (_batchTask is not { IsRunning: true } && Object.ActiveInHierarchy) _batchTask = StartTask(RunBatches());
    }

    IEnumerator RunBatches()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            PlaceDueNotes();
            for (var i = 0; i < _batches.Count; i++)
            {
                var remaining = _batches[i];
                if (PlaceNextNote(ref remaining)) _batches[i] = remaining;
                else _batches.RemoveAt(i--);
            }
        }
    }

    // Hiding the object ends its tasks, and with them the batches, as it would the per-batch tasks.
    protected override void OnDisable()
    {
        if (!Object.ActiveInHierarchy) _batches.Clear();
    }

    public void NoteFinishCount(int noteNo)
    {
        if (noteNo < 1 || noteNo > trackJudgmentCount.Length) return;
        trackJudgmentCount[noteNo - 1]++;
        noteJudgmentCount++;
        if (noteJudgmentCount >= LoadingPopup.finishLimit)
        {
            noteJudgmentCount = 0;
            StartBatch(LoadingPopup.finishLimit);
        }
    }

    public void NoteLineFinishCount()
    {
        var gm = GM.For(Host);
        if (gm.musicListMode == GM.MusicListMode.Lesson || lineJointTickTimeCount >= jointTickTimeLength) return;
        var lines = Popup(Host).noteLine;
        lines[lineNo].SetLine(followSpeed * lineJointTickTime);
        lineNo++;
        var joints = gm.playMusicSelect.jointTickTime;
        if (gm.init.data_type != 0) lineJointTickTime = joints[lineJointTickTimeCount];
        else lineJointTickTime += joints[lineJointTickTimeCount];
        lineJointTickTimeCount++;
        if (lineNo >= lines.Length) lineNo = 0;
    }

    public void SetStudyTime(float time)
    {
        Pm.playSound.SoundPlay(false);
        // the clock holds at the note from now on: presses of the wait are judged there, whenever they are handled
        _pressClock.Stop();
        noteTime = time;
        noteSyncTime = time + Pm.playState.GetSync;
        MoveFollow();
        Pm.playState.MusicTimer(noteSyncTime);
    }

    void MoveFollow()
    {
        v3FollowPos = new Vector2(v3FollowPos.X, FollowHeight);
        Popup(Host).transFollow.Transform.LocalPosition = v3FollowPos;
    }

    /// <summary>A press judged at the clock's current value (no stamp: autoplay, tests).</summary>
    public void NoteKeyDown(int noteNo) => NoteKeyDown(noteNo, 0);

    /// <summary>A press that happened at <paramref name="timestamp"/> of the host's clock.</summary>
    public void NoteKeyDown(int noteNo, double timestamp)
    {
        pressSyncTime = SyncTimeAt(timestamp);
        _pressStamp = timestamp;
        var gm = GM.For(Host);
        var pm = PM.For(Host);
        if (pm == null) return;
        if (gm.musicListMode == GM.MusicListMode.StudyPractice
            && pm.gamePlayState is not (PM.GamePlayState.PLAY or PM.GamePlayState.PRACTICE)) return;
        if (noteNo < 1 || noteNo > trackJudgmentCount.Length) return;
        if (gm.app)
        {
            if (noteNo > bkey.Length || bkey[noteNo - 1]) return;
            bkey[noteNo - 1] = true;
        }
        if (forgivingWait != null && forgivingWait.Takes(pm))
        {
            forgivingWait.KeyDown(noteNo);
            return;
        }
        Route(gm, noteNo, true);
    }

    public void NoteKeyUp(int noteNo)
    {
        var gm = GM.For(Host);
        if (noteNo < 1 || noteNo > trackJudgmentCount.Length) return;
        if (gm.app)
        {
            if (noteNo > bkey.Length || !bkey[noteNo - 1]) return;
            bkey[noteNo - 1] = false;
        }
        Route(gm, noteNo, false);
    }

    void Route(GM gm, int noteNo, bool down)
    {
        var tracks = gm.playerMusicData.noteTrack;
        if (tracks == null || noteNo > tracks.Length) return;
        var track = tracks[noteNo - 1];
        var k = trackJudgmentCount[noteNo - 1];
        if (k >= track.Length) return;
        track[k].inputOnOff?.Invoke(down);
    }

    /// <summary>
    /// The play clock follows what is heard (<see cref="MusicClock"/>): song time is the accompaniment's audible
    /// position, so a sync offset of 0 is in time with the sound.
    /// </summary>
    float NextNoteTime(Engine.Audio.AudioSource music) => MusicClock.Next(noteTime, Host.Time.DeltaTime, tempo, music);

    public void CountDown()
    {
        if (animReady != null) animReady.SetTrigger("Ready");
        else if (ready != null) ready.ReadyStart();
        else GamePlayStart();
    }

    public void GamePlayStart()
    {
        Pm.playSound.SoundPlay(true);
        Pm.gamePlayState = PM.GamePlayState.PLAY;
    }

    protected override void LateUpdate()
    {
        var pm = PM.For(Host);
        if (pm == null) return;
        _pressClock.Stop();
        if (pm.playSound.MRPlaying) isMRPlay = true;
        if (pm.gamePlayState != PM.GamePlayState.PLAY || !isMRPlay) return;
        var gm = GM.For(Host);

        if (noteSyncTime >= gm.playMusicSelect.totalPlayTime + 2f)
        {
            pm.gamePlayState = PM.GamePlayState.IDLE;
            if (pm.pause != null) pm.pause.GamePlayOverResult();
            return;
        }

        // the music's position is read now, late in the frame: presses are placed from this moment, not the frame's start
        var readAt = MusicClock.ReadingMoment(pm.playSound.audioSourceMR, Host.Input);
        var before = noteTime;
        noteTime = NextNoteTime(pm.playSound.audioSourceMR);
        noteSyncTime = noteTime + pm.playState.GetSync;
        sectionLoop?.Steer(this);
        // A clock held (music started but not heard yet, a loop's end) places presses at its value, not past it.
        if (noteTime > before) _pressClock.Set(readAt);
        MoveFollow();
        pm.playState.MusicTimer(noteSyncTime);

        var lyrics = pm.lyricsNoteSprite;
        var lyricTimes = gm.playerMusicData.musicDataLyricsTime;
        if (lyrics != null && lyricTimes != null && lyricsCount < lyrics.GetLyricsLenth && lyricsCount < lyricTimes.Length
            && noteSyncTime >= lyricTimes[lyricsCount])
        {
            lyrics.PlayLyrics(lyricsCount);
            lyricsCount++;
        }

        if (noteSpriteCount < jointTickTimeLength && noteSyncTime >= tempNoteSpriteTime)
        {
            if (lyrics != null)
            {
                if (gm.musicListMode == GM.MusicListMode.Lesson) lyrics.PlayNoteSpriteMoveTraining(noteSpriteCount);
                else lyrics.PlayNoteSpriteMove(noteSpriteCount);
            }
            var joints = gm.playMusicSelect.jointTickTime;
            if (gm.init.data_type != 0) tempNoteSpriteTime = joints[noteSpriteCount];
            else tempNoteSpriteTime += joints[noteSpriteCount];
            noteSpriteCount++;
        }
    }
}
