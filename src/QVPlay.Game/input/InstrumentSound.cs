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
            mixer.AttachInstrument(voice);
            Volatile.Write(ref sound._voice, voice);
        }
        if (inBackground) _ = Task.Run(Load);
        else Load();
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

    /// <summary>A key went up (pads ring out on their own).</summary>
    public static void Lift(EngineHost host, int no)
    {
        if (!host.TryGetService<InstrumentSound>(out var sound) || Volatile.Read(ref sound._voice) is not { } voice) return;
        if (GM.For(host).app) voice.NoteOff(PianoChannel, no + MidiNoteOfFirstKey);
    }
}
