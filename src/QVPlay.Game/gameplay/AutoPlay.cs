using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>Plays the song by itself: presses every note at its time and holds long notes until they have ended.</summary>
public sealed class AutoPlay : Behaviour
{
    /// <summary>How long a plain note's key stays down, so players watching see it lit.</summary>
    public const float TapLength = 0.08f;

    int _next;
    float _last;
    readonly List<NoteClass> _holding = new(16);
    readonly List<(int key, float until)> _taps = new(16);

    public void Restart()
    {
        _next = 0;
        _last = 0;
        _holding.Clear();
        _taps.Clear();
    }

    void ReleaseTap(int index)
    {
        var key = _taps[index].key;
        _taps.RemoveAt(index);
        KeyboardTouch.Release(Host, key);
    }

    protected override void Update()
    {
        var pm = PM.For(Host);
        if (pm == null) return;
        var gp = pm.gamePlay;
        if (pm.gamePlayState == PM.GamePlayState.RESTART || (pm.gamePlayState == PM.GamePlayState.IDLE && gp.noteTime == 0f)) Restart();
        if (pm.gamePlayState is not (PM.GamePlayState.PLAY or PM.GamePlayState.PRACTICE)) return;
        var gm = GM.For(Host);
        var notes = gm.playerMusicData.noteClass;
        if (notes == null) return;
        // The run went back (a section loop going round): play on from the first note still ahead.
        if (gp.noteSyncTime < _last)
        {
            while (_taps.Count > 0) ReleaseTap(_taps.Count - 1);
            foreach (var held in _holding) KeyboardTouch.Release(Host, held.noteNo);
            _holding.Clear();
            _next = 0;
            while (_next < notes.Length && notes[_next].noteTime < gp.noteSyncTime) _next++;
        }
        _last = gp.noteSyncTime;

        for (var i = _holding.Count - 1; i >= 0; i--)
        {
            var n = _holding[i];
            if (n.inputOnOff?.Target is NotePrefab p && p.target && p.noteClass == n) continue;
            _holding.RemoveAt(i);
            KeyboardTouch.Release(Host, n.noteNo);
        }

        for (var i = _taps.Count - 1; i >= 0; i--)
            if (_taps[i].until <= gp.noteSyncTime) ReleaseTap(i);

        // Press on the frame the note reaches the point, half a frame early at most.
        var horizon = gp.noteSyncTime + Host.Time.SmoothDeltaTime * gp.tempo * 0.5f;
        while (_next < notes.Length && notes[_next].noteTime <= horizon)
        {
            var n = notes[_next++];
            if (!GamePlay.Playable(n, gm.app)) continue;
            for (var i = _taps.Count - 1; i >= 0; i--)
                if (_taps[i].key == n.noteNo) ReleaseTap(i);
            // A key is pressed again only after it has been let go.
            for (var i = _holding.Count - 1; i >= 0; i--)
            {
                if (_holding[i].noteNo != n.noteNo) continue;
                _holding.RemoveAt(i);
                KeyboardTouch.Release(Host, n.noteNo);
            }
            KeyboardTouch.Press(Host, n.noteNo);
            if (gm.app && n.longNoteCount > 0) _holding.Add(n);
            else if (gm.app) _taps.Add((n.noteNo, n.noteTime + TapLength));
            else KeyboardTouch.Release(Host, n.noteNo);
        }
    }
}
