using MeltySynth;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// How the content's music is rendered: through a General MIDI soundfont (44.1 kHz stereo) when one is found,
/// else on the built-in synthesizer (22.05 kHz mono). The same input and soundfont always give the same samples.
/// </summary>
public sealed class MusicRenderer
{
    /// <summary>The environment setting a host without a command line names its soundfont in.</summary>
    public const string SoundFontVariable = "QVPLAY_SOUNDFONT";

    /// <summary>What the builder's --soundfont option says of itself.</summary>
    public const string SoundFontOptionHelp =
        "General MIDI soundfont (.sf2) the music is rendered with (default: " + SoundFontVariable + ", else the system's; without one, the built-in synthesizer)";

    public static MusicRenderer BuiltIn { get; } = new(null, "the built-in synthesizer");

    static readonly Lock s_lock = new();
    static string? s_requested;
    static Action<string> s_log = Console.WriteLine;
    static MusicRenderer? s_default;

    readonly SoundFont? _font;

    MusicRenderer(SoundFont? font, string name)
    {
        _font = font;
        Name = name;
    }

    /// <summary>The soundfont's file name, or the built-in synthesizer.</summary>
    public string Name { get; }

    public bool UsesSoundFont => _font is not null;

    /// <summary>Reads a soundfont; null and one line on <paramref name="log"/> when it cannot be read.</summary>
    public static MusicRenderer? FromSoundFont(string path, Action<string>? log = null)
    {
        if (SoundFontLocator.TryLoad(path, out var error) is { } font) return new MusicRenderer(font, Path.GetFileName(path));
        log?.Invoke($"the soundfont {path} could not be read ({error}): music is rendered with the built-in synthesizer");
        return null;
    }

    /// <summary>
    /// Names the soundfont later builds in this process use (from --soundfont or a host's setting); null leaves it
    /// to <see cref="SoundFontVariable"/>, else to the system's. The choice is made, and logged, at the first build.
    /// </summary>
    public static void UseSoundFont(string? file, Action<string>? log = null)
    {
        lock (s_lock)
        {
            s_requested = file;
            if (log is not null) s_log = log;
            s_default = null;
        }
    }

    /// <summary>
    /// Renders with the built-in synthesizer from now on in this process, whatever soundfont is installed: for hosts that
    /// need playable content but no real instruments, at a third of the cost.
    /// </summary>
    public static void UseBuiltIn()
    {
        lock (s_lock)
        {
            s_requested = null;
            s_default = BuiltIn;
        }
    }

    /// <summary>What builds render with unless they are given a renderer.</summary>
    public static MusicRenderer Default
    {
        get
        {
            lock (s_lock) return s_default ??= Choose(s_requested ?? Environment.GetEnvironmentVariable(SoundFontVariable), s_log);
        }
    }

    internal static MusicRenderer Choose(string? requested, Action<string> log)
    {
        var path = SoundFontLocator.Find(requested);
        if (path is null)
        {
            log("no soundfont found (give --soundfont FILE): music is rendered with the built-in synthesizer");
            return BuiltIn;
        }
        return FromSoundFont(path, log) ?? BuiltIn;
    }

    /// <summary>
    /// A new track <paramref name="seconds"/> long; <paramref name="seed"/> shapes the built-in synthesizer's noise. A
    /// <paramref name="dry"/> track has no reverb or chorus: a click track stays silent between its clicks.
    /// </summary>
    public IMusicTrack Track(double seconds, uint seed = 1, bool dry = false) =>
        _font is null ? new SynthTrack(seconds, seed) : new SoundFontTrack(_font, seconds, dry);
}
