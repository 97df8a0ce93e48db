using QVPlay.Engine;

namespace QVPlay.Game;

/// <summary>The play scene's MIDI receiver: note messages become key and pad presses.</summary>
public sealed class MIDIInput : Behaviour
{
    /// <summary>MIDI messages are delivered to the scene object of this name.</summary>
    public const string ReceiverName = "GamePlay";

    bool Accepts(PM pm) =>
        pm.gamePlayState == PM.GamePlayState.PLAY
        || PlayGM.Of(Host).musicListMode is GM.MusicListMode.Practice or GM.MusicListMode.StudyPractice or GM.MusicListMode.Lesson;

    public void MidiMessageNoteOn(string midi)
    {
        var pm = PM.For(Host);
        if (pm == null || !Accepts(pm) || !MidiNoteMap.TryRead(midi, 4, out _, out var note, out var velocity)) return;
        NoteOn(note, velocity);
    }

    public void MidiMessageNoteOff(string midi)
    {
        if (!PlayGM.Of(Host).app || !MidiNoteMap.TryRead(midi, 3, out _, out var note, out _)) return;
        var key = MidiNoteMap.PianoKey(note);
        if (key != 0) MidiInputInstrumentOff(key);
    }

    public void MidiMessageGuitar(string midi)
    {
    }

    /// <summary>The combined form: the status byte tells note-on (144 to 159 with a velocity) from note-off.</summary>
    public void MidiIOSMessageNoteOnOff(string midi)
    {
        if (!MidiNoteMap.TryRead(midi, 4, out var status, out var note, out var velocity)) return;
        var on = status >> 4 == 9 && velocity > 0;
        if (!on)
        {
            if (status >> 4 is 8 or 9) MidiMessageNoteOff(midi);
            return;
        }
        var pm = PM.For(Host);
        if (pm != null && Accepts(pm)) NoteOn(note, velocity);
    }

    void NoteOn(int note, int velocity)
    {
        if (PlayGM.Of(Host).app)
        {
            var key = MidiNoteMap.PianoKey(note);
            if (key != 0 && velocity >= MidiNoteMap.PianoMinimumVelocity) MidiInputInstrumentOn(key);
            return;
        }
        var track = MidiNoteMap.DrumTrack(note);
        if (track != 0 && velocity >= MidiNoteMap.DrumMinimumVelocity) MidiInputInstrumentOn(track);
    }

    public void MidiInputInstrumentOn(int noteNo) => KeyboardTouch.Press(Host, noteNo);

    public void MidiInputInstrumentOff(int noteNo)
    {
        LoadingPopup.For(Host)?.keyboard?.KeyboardOnOff(noteNo, false);
        PM.For(Host)?.gamePlay.NoteKeyUp(noteNo);
    }
}
