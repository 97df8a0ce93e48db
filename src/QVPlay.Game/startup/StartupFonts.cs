using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Game.Startup;

/// <summary>
/// The font the splash shows before a language pack is loaded: the first face of the fallback chain. The hosts set
/// each character the face lacks from the rest of the chain (the shipped CJK and Hangul faces, then the system's), so
/// the first-run panel shows every language in its own script.
/// </summary>
public static class StartupFonts
{
    static readonly Lazy<Font?> s_builtIn = new(() => FallbackFonts.Default is { } face ? new Font("startup", face) : null);

    /// <summary>Null where there are no fonts at all (the host's default is used then).</summary>
    public static Font? BuiltIn => s_builtIn.Value;
}
