using QVPlay.Engine;
using QVPlay.Engine.Audio;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Sends the song's guide part, the notes to play, to the chosen MIDI output as the play clock reaches them (a
/// keyboard with key lights shows them; one without sounds them), and silences the guide track the game would play
/// itself, so the part is not heard twice. Piano notes go out on channel 1, drum pads on channel 10.
/// </summary>
public sealed class MidiGuideOut : Behaviour
{
    const float ShortestNote = 0.25f;

    readonly List<(float Off, byte Status, byte Key)> _sounding = new(16);
    int _next;
    float _last = float.NegativeInfinity;
    bool _muted;

    IMidiOutputs? Outputs => Host.TryGetService<IMidiOutputs>(out var o) ? o : null;

    protected override void LateUpdate()
    {
        var pm = PM.For(Host);
        var outputs = Outputs;
        var gm = GM.For(Host);
        var notes = gm.playerMusicData.noteClass;
        var ready = outputs is { Ready: true } && pm?.gamePlay != null && notes != null;
        // the guide track is the melody in songs; study pieces carry their metronome there instead
        Mute(pm, ready && gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice);
        if (!ready)
        {
            _sounding.Clear();
            return;
        }
        var now = pm!.gamePlay.noteSyncTime;
        if (now < _last - 0.05f)
        {
            // a restart or a loop went back: what sounds stops, and the part goes on from there
            AllOff(outputs!);
            _next = 0;
            while (_next < notes!.Length && notes[_next].noteTime < now - 0.01f) _next++;
        }
        _last = now;
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            if (_sounding[i].Off > now) continue;
            outputs!.Send((byte)(_sounding[i].Status & 0xEF), _sounding[i].Key, 0);
            _sounding.RemoveAt(i);
        }
        while (_next < notes!.Length && notes[_next].noteTime <= now)
        {
            var note = notes[_next++];
            var piano = gm.app;
            var key = piano ? note.noteNo + 20 : GeneralMidi.PadKey(note.noteNo);
            if (key is < 0 or > 127 || (!piano && key == 0)) continue;
            var status = (byte)(piano ? 0x90 : 0x99);
            outputs!.Send(status, (byte)key, 80);
            _sounding.Add((note.noteTime + Math.Max(note.longNoteTime, ShortestNote), status, (byte)key));
        }
    }

    void Mute(PM? pm, bool mute)
    {
        if (mute == _muted || pm?.playSound == null) return;
        _muted = mute;
        pm.playSound.audioSourceVoice.Mute = mute;
    }

    void AllOff(IMidiOutputs outputs)
    {
        foreach (var s in _sounding) outputs.Send((byte)(s.Status & 0xEF), s.Key, 0);
        _sounding.Clear();
    }

    protected override void OnDestroy()
    {
        if (Outputs is { Ready: true } outputs) AllOff(outputs);
    }
}
