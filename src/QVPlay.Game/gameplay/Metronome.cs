using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Clicks on the beats of the song's bars (a higher click on each bar's first beat) on the "Effect" channel, in every
/// mode; off until chosen, kept as a preference. The clicks are one track laid over the accompaniment and played in
/// step with it, so they stay on the beat at any tempo, through pauses, waits, restarts and section loops.
/// </summary>
public sealed class Metronome : Behaviour
{
    public const Key ToggleKey = Key.F9;

    public Image? imgMetronome;
    public Sprite?[] spriteMetronome = new Sprite?[2];

    AudioSource? _source;
    float[]? _joints;
    bool _on;

    public bool IsOn => _on;

    IPreferences? Prefs => Host.TryGetService<IPreferences>(out var p) ? p : null;

    protected override void Awake()
    {
        _source = Host.Audio.CreateSource("Effect");
        _on = Prefs?.GetInt(PrefKeys.PlayMetronome) == 1;
    }

    protected override void Start() => Show();

    protected override void OnDestroy() => _source?.Dispose();

    public void BtnMetronome()
    {
        _on = !_on;
        Prefs?.SetInt(PrefKeys.PlayMetronome, _on ? 1 : 0);
        Show();
    }

    void Show()
    {
        if (imgMetronome != null && spriteMetronome[_on ? 1 : 0] is { } face) imgMetronome.Sprite = face;
    }

    protected override void Update()
    {
        var events = Host.Input.KeyEvents;
        for (var i = 0; i < events.Count; i++)
            if (events[i].Down && events[i].Key == ToggleKey) BtnMetronome();
    }

    protected override void LateUpdate()
    {
        if (_source == null) return;
        var mr = PM.For(Host)?.playSound?.audioSourceMR;
        if (!_on || mr?.Clip == null || !mr.IsPlaying)
        {
            if (_source.IsPlaying) _source.Pause();
            return;
        }
        Prepare(mr.Clip.Length);
        if (_source.Pitch != mr.Pitch) _source.Pitch = mr.Pitch;
        // the clicks' time is the accompaniment's: align when starting and after any jump of the music, start with it
        // on a frame it was given, and stop where it is cut
        if (!_source.IsPlaying || _source.ScheduledStart != mr.ScheduledStart || MathF.Abs(_source.Time - mr.Time) > 0.05f)
            _source.PlayAlong(mr);
        else if (_source.CutTime != mr.CutTime) _source.CutTime = mr.CutTime;
    }

    /// <summary>Writes the click track once per chart, the first time it is heard.</summary>
    void Prepare(float seconds)
    {
        var gm = GM.For(Host);
        var joints = gm.playMusicSelect.jointTickTime;
        if (_source!.Clip != null && ReferenceEquals(joints, _joints)) return;
        _joints = joints;
        var lines = SectionLoopBars.Lines(gm);
        var pcm = new float[(int)(Math.Max(seconds, lines[^1] + 1f) * ClickTone.Rate)];
        foreach (var beat in MetronomeBeats.Of(lines, gm.playMusicSelect.musicInfo.bpm))
            ClickTone.Add(pcm, (int)Math.Round(beat.Time * ClickTone.Rate), beat.Downbeat ? ClickTone.AccentHz : ClickTone.BeatHz);
        _source.Stop();
        _source.Clip = AudioClip.FromPcm(pcm, 1, ClickTone.Rate, "metronome");
    }
}
