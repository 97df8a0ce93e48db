using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;

namespace QVPlay.Game;

/// <summary>
/// The font the splash shows before a language pack is loaded: the system's sans-serif face followed by one with
/// Hangul, kana and Han characters, so the first-run panel can show every language in its own script.
/// </summary>
public static class StartupFonts
{
    static readonly Lazy<Font?> s_builtIn = new(Load);

    /// <summary>Null where the system has no fonts at all (the host's default is used then).</summary>
    public static Font? BuiltIn => s_builtIn.Value;

    static Font? Load()
    {
        var sans = SystemFonts.DefaultSans;
        var cjkPath = SystemFonts.Match("sans-serif:lang=ja");
        try
        {
            var cjk = cjkPath == null ? null : new Font("startup-cjk", File.ReadAllBytes(cjkPath));
            if (sans == null) return cjk;
            return new Font("startup", sans) { Fallback = cjk };
        }
        catch (IOException)
        {
            return sans == null ? null : new Font("startup", sans);
        }
    }
}
