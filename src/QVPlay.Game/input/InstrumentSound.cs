using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Input;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Input;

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
    string? _path;
    readonly AudioMixer _mixer;

    InstrumentSound(AudioMixer mixer) => _mixer = mixer;

    // What a MIDI note arriving on its reader thread does before its frame: set by the play scene's receiver each
    // frame (not sounded early, piano, drum).
    const int NotLive = 0, LivePiano = 1, LiveDrum = 2;
    volatile int _live;

    // The same for computer keys arriving on the window's key reader, armed by the play scene's computer keyboard
    // each frame with its octave. An octave key that arrived after the frame read its input leaves the notes to the
    // frames until one has moved the octave.
    readonly object _keysGate = new();
    int _keysLive;
    int _keysOctave;
    double _keysArmedThrough;
    double _octaveKeyAt = double.NegativeInfinity;
    readonly Dictionary<Key, int> _keysStruck = new();

    /// <summary>The soundfont the keys and pads sound with now; null while none is loaded.</summary>
    public string? SoundFontPath => Volatile.Read(ref _path);

    /// <summary>
    /// Finds the soundfont (<paramref name="soundFont"/>, else the "soundfont" preference, else the shipped or the
    /// system's) and loads it, in the background unless <paramref name="inBackground"/> is false; a named file that
    /// cannot be read gives way to the shipped one; without any, one log line.
    /// </summary>
    public static InstrumentSound Install(EngineHost host, string? soundFont, bool inBackground = true)
    {
        var sound = new InstrumentSound(host.Audio);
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
        void Load()
        {
            if (sound.Use(path) is not { } error) return;
            log.Warning($"the soundfont {path} could not be read ({error})");
            var fallback = SoundFontLocator.Find(null);
            if (fallback == null || fallback == path || sound.Use(fallback) != null) log.Warning("no instrument sound");
            else log.Info($"keys and pads sound with the soundfont {fallback}");
        }
        if (inBackground) _ = Task.Run(Load);
        else Load();
        return sound;
    }

    /// <summary>
    /// Any thread: loads <paramref name="path"/> and sounds with it from the mixer's next block. Null when done, else
    /// why the file is not a soundfont (the one before keeps sounding).
    /// </summary>
    public string? Use(string path)
    {
        if (SoundFontLocator.TryLoad(path, out var error) is not { } font) return error ?? "unreadable";
        var voice = new InstrumentVoice(font, _mixer.SampleRate);
        voice.Warm();
        _mixer.AttachInstrument(voice);
        Volatile.Write(ref _voice, voice);
        Volatile.Write(ref _path, path);
        return null;
    }

    /// <summary>Registers the instrument on a voice already loaded and attached (benchmarks and tools).</summary>
    public static InstrumentSound Using(EngineHost host, InstrumentVoice voice)
    {
        var sound = new InstrumentSound(host.Audio) { _voice = voice };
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

    /// <summary>
    /// Main thread, each frame of the play scene's computer keyboard: whether computer keys that arrive before the
    /// next frame sound the moment they arrive, with the bottom row's C at <paramref name="octaveNote"/>. Keys that
    /// reached the program before <paramref name="eventsReadAt"/> of the stamp clock are in this frame's input.
    /// </summary>
    public static void ArmKeys(EngineHost host, bool accepting, int octaveNote, double eventsReadAt)
    {
        if (!host.TryGetService<InstrumentSound>(out var sound)) return;
        var live = !accepting || !Audible(host) ? NotLive : GM.For(host).app ? LivePiano : LiveDrum;
        lock (sound._keysGate)
        {
            sound._keysLive = live;
            sound._keysOctave = octaveNote;
            sound._keysArmedThrough = eventsReadAt;
        }
    }

    /// <summary>
    /// Any thread: a computer key went down or up at <paramref name="at"/> (the stamp clock), by the computer
    /// keyboard's layout. True when it was played (or released) here, so the frame that judges it does not play it again.
    /// </summary>
    public bool PlayKeyArrival(Key key, bool down, double at)
    {
        lock (_keysGate)
        {
            if (Volatile.Read(ref _voice) is not { } voice) return false;
            if (!down)
            {
                if (!_keysStruck.Remove(key, out var lifted)) return false;
                if (_keysLive != LiveDrum) voice.NoteOff(PianoChannel, lifted + MidiNoteOfFirstKey);
                return true;
            }
            if (_keysLive == NotLive || _keysStruck.ContainsKey(key)) return false;
            if (_keysLive == LivePiano && key is Key.Left or Key.Right)
            {
                _octaveKeyAt = at;
                return false;
            }
            if (_octaveKeyAt >= _keysArmedThrough) return false;
            if (_keysLive == LivePiano)
            {
                var no = ComputerKeyboard.PianoKey(key, _keysOctave);
                if (no == 0) return false;
                voice.NoteOn(PianoChannel, no + MidiNoteOfFirstKey, FixedVelocity);
                _keysStruck[key] = no;
                return true;
            }
            var pad = GeneralMidi.PadKey(ComputerKeyboard.DrumTrack(key));
            if (pad <= 0) return false;
            voice.NoteOn(GeneralMidi.PercussionChannel, pad, FixedVelocity);
            _keysStruck[key] = pad;
            return true;
        }
    }

    /// <summary>Any thread: the window lost the keyboard, so the keys struck on arrival are let go here.</summary>
    public void ReleaseKeyArrivals()
    {
        lock (_keysGate)
        {
            if (Volatile.Read(ref _voice) is { } voice && _keysLive != LiveDrum)
                foreach (var no in _keysStruck.Values) voice.NoteOff(PianoChannel, no + MidiNoteOfFirstKey);
            _keysStruck.Clear();
        }
    }

    /// <summary>A key went up (pads ring out on their own).</summary>
    public static void Lift(EngineHost host, int no)
    {
        if (!host.TryGetService<InstrumentSound>(out var sound) || Volatile.Read(ref sound._voice) is not { } voice) return;
        if (GM.For(host).app) voice.NoteOff(PianoChannel, no + MidiNoteOfFirstKey);
    }
}
