using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game;

/// <summary>
/// Plays what the player strikes: piano keys on a General MIDI piano, drum pads on the kit's matching sound, through
/// the mixer's "Effect" channel. The "instrument sound" preference says "on", "off" or "automatic" (off while a
/// MIDI device is connected, since a keyboard usually has a sound of its own).
/// </summary>
public sealed class InstrumentSound
{
    public const string PreferenceKey = "instrument sound";
    public const string SoundFontPreferenceKey = "soundfont";
    public const string On = "on", Off = "off", Automatic = "automatic";

    /// <summary>Keys, clicks and touches carry no force of their own.</summary>
    public const int FixedVelocity = 100;

    const int PianoChannel = 0;
    const int MidiNoteOfFirstKey = 20;

    InstrumentVoice? _voice;

    // What a MIDI note arriving on its reader thread does before its frame: set by the play scene's receiver each
    // frame (not sounded early, piano, drum).
    const int NotLive = 0, LivePiano = 1, LiveDrum = 2;
    volatile int _live;

    /// <summary>
    /// Finds the soundfont (<paramref name="soundFont"/>, else the "soundfont" preference, else the system's) and
    /// loads it, in the background unless <paramref name="inBackground"/> is false; without one, one log line.
    /// </summary>
    public static InstrumentSound Install(EngineHost host, string? soundFont, bool inBackground = true)
    {
        var sound = new InstrumentSound();
        host.SetService(sound);
        if (soundFont == null && host.TryGetService<IPreferences>(out var prefs)) soundFont = prefs.GetString(SoundFontPreferenceKey, "");
        var path = SoundFontLocator.Find(soundFont);
        var log = host.Log;
        if (path == null)
        {
            log.Info("no soundfont found (" + SoundFontLocator.Advice + "): keys and pads play silently");
            return sound;
        }
        log.Info($"keys and pads sound with the soundfont {path}");
        var mixer = host.Audio;
        void Load()
        {
            var voice = InstrumentVoice.TryLoad(path, mixer.SampleRate, log);
            if (voice == null) return;
            voice.Warm();
            mixer.AttachInstrument(voice);
            Volatile.Write(ref sound._voice, voice);
        }
        if (inBackground) _ = Task.Run(Load);
        else Load();
        return sound;
    }

    /// <summary>Registers the instrument on a voice already loaded and attached (benchmarks and tools).</summary>
    public static InstrumentSound Using(EngineHost host, InstrumentVoice voice)
    {
        var sound = new InstrumentSound { _voice = voice };
        host.SetService(sound);
        return sound;
    }

    /// <summary>The preference: "on", "off", or "automatic" (also for anything else stored).</summary>
    public static string Mode(EngineHost host)
    {
        var mode = host.TryGetService<IPreferences>(out var prefs) ? prefs.GetString(PreferenceKey, Automatic) : Automatic;
        return mode is On or Off ? mode : Automatic;
    }

    /// <summary>Whether struck notes sound now, by the preference and the MIDI devices connected.</summary>
    public static bool Audible(EngineHost host) => Mode(host) switch
    {
        On => true,
        Off => false,
        _ => !(host.TryGetService<IMidiDevices>(out var midi) && midi.ConnectedDevices.Count > 0),
    };

    /// <summary>A key (piano, 1 to 88) or pad (drum track, 1 to 9) went down.</summary>
    public static void Strike(EngineHost host, int no, int velocity)
    {
        if (!host.TryGetService<InstrumentSound>(out var sound) || Volatile.Read(ref sound._voice) is not { } voice) return;
        if (!Audible(host)) return;
        if (GM.For(host).app) voice.NoteOn(PianoChannel, no + MidiNoteOfFirstKey, velocity);
        else if (GeneralMidi.PadKey(no) is > 0 and var key) voice.NoteOn(GeneralMidi.PercussionChannel, key, velocity);
    }

    /// <summary>
    /// Main thread, each frame of the play scene's MIDI receiver: whether notes that arrive before the next frame
    /// sound the moment they arrive (<paramref name="accepting"/>: the receiver takes presses now).
    /// </summary>
    public static void ArmLive(EngineHost host, bool accepting)
    {
        if (!host.TryGetService<InstrumentSound>(out var sound)) return;
        sound._live = !accepting || !Audible(host) ? NotLive : GM.For(host).app ? LivePiano : LiveDrum;
    }

    /// <summary>
    /// Any thread: a MIDI note event the moment it arrives, by the receiver's rules for keys, pads and velocities.
    /// True when it was played (or released) here, so the frame that judges it does not play it again.
    /// </summary>
    public bool PlayArrival(bool noteOn, int note, int velocity)
    {
        var live = _live;
        if (live == NotLive || Volatile.Read(ref _voice) is not { } voice) return false;
        if (live == LivePiano)
        {
            var key = MidiNoteMap.PianoKey(note);
            if (key == 0) return false;
            if (!noteOn) voice.NoteOff(PianoChannel, key + MidiNoteOfFirstKey);
            else if (velocity >= MidiNoteMap.PianoMinimumVelocity) voice.NoteOn(PianoChannel, key + MidiNoteOfFirstKey, velocity);
            else return false;
            return true;
        }
        if (!noteOn || velocity < MidiNoteMap.DrumMinimumVelocity) return false;
        var pad = GeneralMidi.PadKey(MidiNoteMap.DrumTrack(note));
        if (pad <= 0) return false;
        voice.NoteOn(GeneralMidi.PercussionChannel, pad, velocity);
        return true;
    }

    /// <summary>A key went up (pads ring out on their own).</summary>
    public static void Lift(EngineHost host, int no)
    {
        if (!host.TryGetService<InstrumentSound>(out var sound) || Volatile.Read(ref sound._voice) is not { } voice) return;
        if (GM.For(host).app) voice.NoteOff(PianoChannel, no + MidiNoteOfFirstKey);
    }
}
