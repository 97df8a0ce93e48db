using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Plays a section of the song over and over in the practice modes: the bar being played can be marked as the
/// loop's start and as its end (the loop goes round from the end of that bar), and the loop ended. Each pass begins with
/// a one-bar count-in in silence while the section's first notes fall; the music then starts exactly at the
/// section's first bar line. With speed-up on, every pass without a BAD or MISS plays 5 % faster, up to 100 %.
/// A pass is laid out on the mixer's frames when it begins: the count-in's beats, the music's start on the bar line
/// and its cut at the loop's end fall on their samples whatever the frame rate, and the clock follows the count-in
/// as it is heard.
/// </summary>
public sealed class SectionLoopPlayer : Behaviour
{
    /// <summary>The section going round, or null.</summary>
    public SectionLoop? loop;

    /// <summary>A start marked before any end.</summary>
    public int markedFirstBar;

    /// <summary>Clean passes speed the loop up.</summary>
    public bool speedUp;

    /// <summary>Passes played to their end since the loop was set.</summary>
    public int passes;

    public const int SpeedUpStep = 5;
    public const int SpeedUpTop = 100;

    // Notes this close before a bar line belong to the bar after it (a chart's times and lines are rounded apart).
    const float LineTolerance = 0.001f;

    // The music held at its cut is this close to the loop's end (a float's rounding of the same sample).
    const float EndTolerance = 0.0001f;

    // From planning a pass to its first beat: the frame's changes reach the mixer before it renders that frame.
    const double ScheduleAhead = 0.05;

    bool _entered;
    bool _countingIn;
    float _start;
    float _end;
    int _passFaults;
    float _countInTime;
    long _countInFrame = -1;
    long _musicFrame = -1;

    /// <summary>The count-in before the section's first bar line is running.</summary>
    public bool CountingIn => _countingIn;

    /// <summary>Mix frame of this pass's count-in's first beat, and of the music's start on the section's first bar line.</summary>
    public long CountInFrame => _countInFrame;
    public long MusicFrame => _musicFrame;

    /// <summary>Song time the count-in began at.</summary>
    public float CountInTime => _countInTime;

    /// <summary>Song time of the section's first bar line and of its last bar's end.</summary>
    public float StartTime => _start;
    public float EndTime => _end;

    /// <summary>Set whenever the loop, its tempo or its passes change (the panel shows them).</summary>
    public event Action? Changed;

    PM Pm => PM.For(Host)!;

    protected override void Awake()
    {
        var requested = SectionLoop.TakeRequest(Host);
        if (requested != null && SectionLoop.Loops(GM.For(Host).musicListMode)) loop = requested;
    }

    /// <summary>A run begins (scene start or restart): the loop, if any, is entered when play starts.</summary>
    public void RunStarted()
    {
        _entered = false;
        _countingIn = false;
        if (loop != null && !Fit()) loop = null;
        if (loop != null) Pm.gamePlay.placeLimit = _end;
    }

    /// <summary>Takes the loop's bars from the chart, clamped to its last bar; false when the chart has none of them.</summary>
    bool Fit()
    {
        var lines = Pm.gamePlay.BarLines;
        var count = SectionLoopBars.Count(lines);
        if (loop == null || count == 0 || loop.FirstBar > count)
        {
            if (loop != null) Host.Log.Info($"section loop: bar {loop.FirstBar} is not in the chart ({count} bars)");
            return false;
        }
        if (loop.LastBar > count) loop = loop with { LastBar = count };
        _start = SectionLoopBars.Start(lines, loop.FirstBar);
        _end = SectionLoopBars.End(lines, loop.LastBar);
        return true;
    }

    /// <summary>Called by the play clock each frame of play, after it has moved: counts in, and goes round at the end.</summary>
    public void Steer(GamePlay gamePlay)
    {
        var pm = Pm;
        if (_countingIn)
        {
            // A pause called the music's start off (a resume starts it at once): the pass counts in again.
            if (pm.playSound.audioSourceMR.ScheduledStart != _musicFrame && pm.playSound.audioSourceMR.Clip != null) Enter(gamePlay);
            FollowCountIn(gamePlay);
            return;
        }
        if (loop == null) return;
        if (!_entered)
        {
            Enter(gamePlay);
            FollowCountIn(gamePlay);
            return;
        }
        if (gamePlay.noteSyncTime < _end - EndTolerance || gamePlay.NoteWaitingBefore(_end - LineTolerance)) return;
        PassEnded();
        Enter(gamePlay);
        FollowCountIn(gamePlay);
    }

    void Enter(GamePlay gamePlay)
    {
        var pm = Pm;
        var lines = gamePlay.BarLines;
        var countIn = SectionLoopBars.End(lines, loop!.FirstBar) - _start;
        _entered = true;
        _countingIn = true;
        ApplyTempo(loop.TempoPercent);
        pm.playSound.SoundPlay(false);
        gamePlay.placeLimit = _end - LineTolerance;
        _countInTime = _start - countIn;
        gamePlay.SeekTo(_start - LineTolerance, _countInTime);
        var sync = pm.playState.GetSync;
        pm.playSound.SetPosition(_start - sync);
        var audio = Host.Audio;
        _countInFrame = audio.MixedFrames + (long)(ScheduleAhead * audio.SampleRate);
        _musicFrame = _countInFrame + (long)Math.Round(countIn / gamePlay.tempo * audio.SampleRate);
        pm.playSound.PlayAt(_musicFrame);
        pm.playSound.CutAt(_end - sync);
        _passFaults = Faults();
        Changed?.Invoke();
    }

    // The count-in's clock is the mixer's: it stands where the beats are heard, and hands over to the music when the
    // music's start is heard.
    void FollowCountIn(GamePlay gamePlay)
    {
        var audible = Host.Audio.Output.AudibleFrame;
        var into = Math.Max(0, audible - _countInFrame) / (double)Host.Audio.SampleRate * gamePlay.tempo;
        var time = (float)(_countInTime + into);
        var music = Pm.playSound.audioSourceMR.Clip != null;
        if (audible >= _musicFrame)
        {
            _countingIn = false;
            Changed?.Invoke();
            // with music the clock has already taken the music's position this frame
            if (music) return;
        }
        else time = Math.Min(time, _start);
        gamePlay.noteSyncTime = time;
        gamePlay.noteTime = time - Pm.playState.GetSync;
    }

    void PassEnded()
    {
        passes++;
        var clean = Faults() == _passFaults;
        if (speedUp && clean && loop!.TempoPercent < SpeedUpTop)
            loop = loop with { TempoPercent = Math.Min(SpeedUpTop, loop.TempoPercent + SpeedUpStep) };
    }

    int Faults()
    {
        var s = GM.For(Host).playScoreInfo;
        return s.i_Bad + s.i_Miss;
    }

    /// <summary>Plays at <paramref name="percent"/> of the song's speed without changing the player's kept tempo step.</summary>
    void ApplyTempo(int percent)
    {
        var gm = GM.For(Host);
        if (gm.playMusicSelect.tempoNo == percent) return;
        var playState = Pm.playState;
        gm.playMusicSelect.tempoNo = percent;
        playState.tempTempo = 100 + 2 * (percent - 100);
        playState.SetTempo();
    }

    /// <summary>The bar the run is in: the section's first bar during its count-in.</summary>
    public int CurrentBar => _countingIn && loop != null ? loop.FirstBar : SectionLoopBars.BarAt(Pm.gamePlay.BarLines, Pm.gamePlay.noteSyncTime);

    /// <summary>The bar being played starts the loop (an end already set before it is dropped).</summary>
    public void MarkStart()
    {
        if (!Usable) return;
        var bar = CurrentBar;
        markedFirstBar = bar;
        if (loop != null) SetLoop(loop with { FirstBar = bar, LastBar = Math.Max(bar, loop.LastBar) });
        else Changed?.Invoke();
    }

    /// <summary>The bar being played ends the loop, which goes round from the marked start (or this bar alone).</summary>
    public void MarkEnd()
    {
        if (!Usable) return;
        var bar = CurrentBar;
        var first = loop?.FirstBar ?? markedFirstBar;
        if (first < 1 || first > bar) first = bar;
        SetLoop(new SectionLoop(first, bar, GM.For(Host).playMusicSelect.tempoNo));
    }

    /// <summary>The song plays on past the loop.</summary>
    public void Clear()
    {
        if (loop == null && markedFirstBar == 0) return;
        loop = null;
        markedFirstBar = 0;
        Pm.gamePlay.LimitPlacement(float.MaxValue);
        Pm.playSound.CutAt(-1f);
        Changed?.Invoke();
    }

    bool Usable => SectionLoop.Loops(GM.For(Host).musicListMode) && Pm.gamePlayState is PM.GamePlayState.PLAY or PM.GamePlayState.PRACTICE;

    // A loop set while playing inside it: the run goes on to its end, then round.
    void SetLoop(SectionLoop value)
    {
        loop = value;
        passes = 0;
        if (!Fit())
        {
            loop = null;
            return;
        }
        _entered = true;
        _passFaults = Faults();
        Pm.gamePlay.LimitPlacement(_end - LineTolerance);
        Pm.playSound.CutAt(_end - Pm.playState.GetSync);
        Changed?.Invoke();
    }
}
