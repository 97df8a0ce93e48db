using QVPlay.Engine;

namespace QVPlay.Game.Input;

/// <summary>
/// The play scene's MIDI receiver: the driver delivers each note event by name to these operations as
/// "source|status|note|velocity". Notes become keys (piano) or tracks (drum), light the on-screen instrument and
/// go to <see cref="GamePlay"/>. Malformed messages are dropped quietly: a device may send anything.
/// </summary>
public sealed class MIDIInput : Behaviour
{
    /// <summary>MIDI messages are delivered to the scene object of this name.</summary>
    public const string ReceiverName = "GamePlay";

    // Notes arriving before the next frame sound at once on their reader thread when this scene takes presses.
    protected override void Update() => InstrumentSound.ArmLive(Host, Accepting());

    protected override void OnDestroy() => InstrumentSound.ArmLive(Host, false);

    public void MidiMessageNoteOn(string midi)
    {
        if (!MidiNoteMap.TryRead(midi, 4, out _, out var note, out var velocity)) return;
        if (!Accepting()) return;
        if (GM.For(Host).app)
        {
            var key = MidiNoteMap.PianoKey(note);
            if (key != 0 && velocity >= MidiNoteMap.PianoMinimumVelocity) MidiInputInstrumentOn(key, velocity);
            return;
        }
        if (velocity < MidiNoteMap.DrumMinimumVelocity) return;
        var track = MidiNoteMap.DrumTrack(note);
        if (track != 0) MidiInputInstrumentOn(track, velocity);
    }

    public void MidiMessageNoteOff(string midi)
    {
        if (!GM.For(Host).app) return; // drums are struck, never released
        if (!MidiNoteMap.TryRead(midi, 3, out _, out var note, out _)) return;
        var key = MidiNoteMap.PianoKey(note);
        if (key != 0) MidiInputInstrumentOff(key);
    }

    /// <summary>Other channel messages: taken so delivery finds a receiver, and ignored.</summary>
    public void MidiMessageGuitar(string midi)
    {
    }

    /// <summary>One operation for both directions; the status byte tells a note-on from a note-off.</summary>
    public void MidiIOSMessageNoteOnOff(string midi)
    {
        if (!MidiNoteMap.TryRead(midi, 4, out var status, out var note, out var velocity)) return;
        if (!GM.For(Host).app)
        {
            if (velocity < MidiNoteMap.DrumMinimumVelocity || !Accepting()) return;
            var track = MidiNoteMap.DrumTrack(note);
            if (track != 0) MidiInputInstrumentOn(track, velocity);
            return;
        }
        var key = MidiNoteMap.PianoKey(note);
        switch (status)
        {
            case 133 or 144 or 149 or 159:
                if (!Accepting() || key == 0) return;
                if (velocity >= MidiNoteMap.PianoMinimumVelocity) MidiInputInstrumentOn(key, velocity);
                else if (velocity >= 0) MidiInputInstrumentOff(key);
                return;
            case 128 or 143:
                if (key != 0) MidiInputInstrumentOff(key);
                return;
        }
    }

    /// <summary>Presses count while playing, or in any state in the modes that wait for the player's key.</summary>
    bool Accepting()
    {
        var pm = PM.For(Host);
        if (pm == null) return false;
        if (pm.gamePlayState == PM.GamePlayState.PLAY) return true;
        return GM.For(Host).musicListMode is GM.MusicListMode.Practice or GM.MusicListMode.StudyPractice or GM.MusicListMode.Lesson;
    }

    // Judged at the moment the note arrived, which the driver gives while it delivers the message.
    void MidiInputInstrumentOn(int noteNo, int velocity) =>
        KeyboardTouch.Press(Host, noteNo, Host.Input.MessageTimestamp, velocity, Host.Input.MessageSounded);

    void MidiInputInstrumentOff(int noteNo)
    {
        if (!Host.Input.MessageSounded) InstrumentSound.Lift(Host, noteNo);
        LoadingPopup.For(Host)?.keyboard?.KeyboardOnOff(noteNo, false);
        PM.For(Host)?.gamePlay.NoteKeyUp(noteNo);
    }
}

/// <summary>A scene's MIDI receiver marker with no behaviour of its own.</summary>
public sealed record MIDIReceiver;
