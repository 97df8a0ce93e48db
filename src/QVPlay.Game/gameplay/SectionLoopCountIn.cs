using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// The section loop's count-in made visible and audible: the beat number in the middle of the field and a click on
/// each beat (a higher one on the first), the beats taken from the song's tempo, four to the bar when it has none.
/// The clicks are laid on the mixer's frames the pass planned, so each sounds on its beat to the sample.
/// </summary>
public sealed class SectionLoopCountIn : Behaviour
{
    public SectionLoopPlayer? loop;
    public Text? textBeat;

    public const int DefaultBeats = 4;

    static readonly string[] s_numbers = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12" };

    AudioSource? _source;
    AudioClip? _accent;
    AudioClip? _click;
    int _beat;
    long _clicksFor = -1;

    /// <summary>The beat number shown now, 0 outside a count-in.</summary>
    public int Beat => _beat;

    protected override void Awake()
    {
        _source = Host.Audio.CreateSource("Effect");
        _accent = ClickTone.Clip(ClickTone.AccentHz, "count-in-accent");
        _click = ClickTone.Clip(ClickTone.BeatHz, "count-in-click");
    }

    protected override void OnDestroy() => _source?.Dispose();

    /// <summary>Beats in a bar of <paramref name="barSeconds"/> at <paramref name="bpm"/> (song speed), within 1 to 12.</summary>
    public static int BeatsInBar(float barSeconds, int bpm)
    {
        if (bpm <= 0 || barSeconds <= 0) return DefaultBeats;
        var beats = (int)MathF.Round(barSeconds * bpm / 60f);
        return beats is >= 1 and <= 12 ? beats : DefaultBeats;
    }

    protected override void LateUpdate()
    {
        var pm = PM.For(Host);
        var beat = 0;
        var counting = loop != null && pm != null && loop.CountingIn && pm.gamePlayState == PM.GamePlayState.PLAY;
        if (counting)
        {
            var length = loop!.StartTime - loop.CountInTime;
            var beats = BeatsInBar(length, GM.For(Host).playMusicSelect.musicInfo.bpm);
            var into = pm!.gamePlay.noteSyncTime - loop.CountInTime;
            beat = Math.Clamp((int)(into / (length / beats)) + 1, 1, beats);
            if (loop.CountInFrame != _clicksFor) Click(beats, length / beats / pm.gamePlay.tempo);
        }
        else if (_clicksFor >= 0)
        {
            // a pause drops the clicks still to come; the pass counts in again on resume
            if (pm?.gamePlayState != PM.GamePlayState.PLAY) _source?.Stop();
            _clicksFor = -1;
        }
        if (beat == _beat) return;
        _beat = beat;
        if (textBeat != null) textBeat.Value = beat == 0 ? "" : s_numbers[beat - 1];
    }

    void Click(int beats, double beatSeconds)
    {
        if (_source == null) return;
        _source.Stop();
        _clicksFor = loop!.CountInFrame;
        var rate = Host.Audio.SampleRate;
        for (var k = 0; k < beats; k++)
            _source.PlayOneShotAt(k == 0 ? _accent! : _click!, _clicksFor + (long)Math.Round(k * beatSeconds * rate));
    }
}
