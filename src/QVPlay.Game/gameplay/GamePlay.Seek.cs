namespace QVPlay.Game.Gameplay;

// Moving the run to another point of the song (a section loop going round): notes, bar lines, lyrics and score
// pages are put where they stand at that moment, as if the song had been played up to there.
public sealed partial class GamePlay
{
    /// <summary>Chart notes at or after this song time are not placed (the end of a section loop).</summary>
    public float placeLimit = float.MaxValue;

    /// <summary>The section loop steering the clock, if the scene has one.</summary>
    public SectionLoopPlayer? sectionLoop;

    float[] _barLines = Array.Empty<float>();

    /// <summary>The bar lines' song times (see <see cref="SectionLoopBars.Lines(GM)"/>).</summary>
    public float[] BarLines => _barLines;

    /// <summary>
    /// Puts the run at song time <paramref name="syncTime"/> (with the sync offset) with the chart's notes from
    /// <paramref name="notesFrom"/> on still to play: every note shown now is taken away, and the notes after that
    /// point are placed at once, so the first of them can already be falling.
    /// </summary>
    public void SeekTo(float notesFrom, float syncTime)
    {
        var gm = GM.For(Host);
        var pm = Pm;
        var popup = Popup(Host);
        foreach (var note in popup.notePrefab)
        {
            if (note.active && note.target && note.noteClass != null) pm.gameEffect?.LongNoteEffectStop(note.noteClass.noteNo - 1);
            if (note.active) note.EndInit();
        }
        _batches.Clear();

        var notes = gm.playerMusicData.noteClass ?? Array.Empty<NoteClass>();
        noteClassCount = FirstAtOrAfter(notes, notesFrom);
        var tracks = gm.playerMusicData.noteTrack;
        for (var t = 0; t < trackJudgmentCount.Length; t++)
            trackJudgmentCount[t] = tracks != null && t < tracks.Length ? FirstAtOrAfter(tracks[t], notesFrom) : 0;
        noteJudgmentCount = notePrefabCount = 0;

        noteSyncTime = syncTime;
        noteTime = syncTime - pm.playState.GetSync;
        MoveFollow();
        pm.playState.MusicTimer(noteSyncTime);

        // Bar lines from the first one still to come; the five lines go round as in play.
        lineNo = 0;
        lineJointTickTimeCount = Math.Min(CountAtOrBefore(_barLines, syncTime, exclusive: true), jointTickTimeLength);
        lineJointTickTime = _barLines[Math.Min(lineJointTickTimeCount, _barLines.Length - 1)];
        foreach (var line in popup.noteLine)
        {
            line.Init();
            NoteLineFinishCount();
        }

        // Score pages and lyrics as they stand at that moment: the pages are turned again from the first.
        var lyrics = pm.lyricsNoteSprite;
        noteSpriteCount = Math.Min(CountAtOrBefore(_barLines, syncTime, exclusive: false), jointTickTimeLength);
        tempNoteSpriteTime = _barLines[Math.Min(noteSpriteCount, _barLines.Length - 1)];
        var lyricTimes = gm.playerMusicData.musicDataLyricsTime;
        lyricsCount = lyricTimes == null ? 0 : Math.Min(CountAtOrBefore(lyricTimes, syncTime, exclusive: false), lyrics?.GetLyricsLenth ?? 0);
        if (lyrics != null)
        {
            lyrics.Init();
            var lesson = gm.musicListMode == GM.MusicListMode.Lesson;
            for (var i = 0; i < noteSpriteCount; i++)
            {
                if (lesson) lyrics.PlayNoteSpriteMoveTraining(i);
                else lyrics.PlayNoteSpriteMove(i);
            }
            if (lyricsCount > 0) lyrics.PlayLyrics(lyricsCount - 1);
        }

        var remaining = LoadingPopup.notePrefabTotalNum / 2;
        while (PlaceNextNote(ref remaining)) { }
    }

    /// <summary>
    /// Moves <see cref="placeLimit"/>. Lowering it takes away the notes already placed past it; raising it goes on
    /// placing the notes that were held back.
    /// </summary>
    public void LimitPlacement(float limit)
    {
        var raised = limit > placeLimit;
        placeLimit = limit;
        if (raised)
        {
            StartBatch(LoadingPopup.notePrefabTotalNum / 2);
            return;
        }
        foreach (var note in Popup(Host).notePrefab)
            if (note.active && !note.target && note.noteClass != null && note.noteClass.noteTime >= limit) note.EndInit();
        var notes = GM.For(Host).playerMusicData.noteClass ?? Array.Empty<NoteClass>();
        noteClassCount = Math.Min(noteClassCount, FirstAtOrAfter(notes, limit));
    }

    /// <summary>Whether a note before song time <paramref name="time"/> is still shown and not yet played or missed.</summary>
    public bool NoteWaitingBefore(float time)
    {
        foreach (var note in Popup(Host).notePrefab)
            if (note.active && note.Judgeable && note.noteClass!.noteTime < time) return true;
        return false;
    }

    static int FirstAtOrAfter(NoteClass[] notes, float time)
    {
        var i = 0;
        while (i < notes.Length && notes[i].noteTime < time) i++;
        return i;
    }

    static int CountAtOrBefore(float[] times, float time, bool exclusive)
    {
        var n = 0;
        while (n < times.Length && (exclusive ? times[n] < time : times[n] <= time)) n++;
        return n;
    }
}
