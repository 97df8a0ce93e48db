using QVPlay.Engine;

namespace QVPlay.Desktop;

/// <summary>How the desktop program starts the game: its servers and the splash scene of the chosen flavour.</summary>
public static class DesktopStartup
{
    /// <summary>Names the alternative server when no --server is given.</summary>
    public const string AlternativeServerVariable = "QVPLAY_ALTERNATIVE_SERVER";

    /// <summary>
    /// The default server is the built-in one (its address is learnt when it has started; until then the settings hold
    /// a placeholder); the alternative is the --server host, else the QVPLAY_ALTERNATIVE_SERVER setting, else the
    /// built-in one again. Without a built-in server the --server host is both.
    /// </summary>
    public static GameSettings Settings(DesktopOptions options, bool embedded, string? alternativeSetting = null)
    {
        alternativeSetting ??= Environment.GetEnvironmentVariable(AlternativeServerVariable);
        var settings = new GameSettings { InstrumentSound = true, SoundFont = options.SoundFont, BuiltInServerPending = embedded };
        if (!embedded && options.Server is { } only) settings.DefaultServerHost = only;
        settings.AlternativeServerHost = options.Server ?? (string.IsNullOrWhiteSpace(alternativeSetting) ? settings.DefaultServerHost : alternativeSetting.Trim());
        return settings;
    }

    public static void Install(EngineHost host, DesktopOptions options) => GameSession.For(host).StartSplash(!options.Drum);
}
