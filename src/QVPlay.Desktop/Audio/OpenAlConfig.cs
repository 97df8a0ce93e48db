using System.Runtime.InteropServices;
using QVPlay.Engine;

namespace QVPlay.Desktop.Audio;

/// <summary>
/// OpenAL Soft mixes in periods of 20 ms by default and ignores the context's refresh hint, which alone
/// would put the audio 40 ms or more behind, so ours asks for 5 ms periods; the system files still apply for
/// everything else. A configuration of the user's own (ALSOFT_CONF) is kept: its settings are copied into ours,
/// and only when it names no period of its own is ours added.
/// </summary>
static class OpenAlConfig
{
    const string Variable = "ALSOFT_CONF";
    public const int PeriodFrames = 240;

    /// <summary>Must run before the library is first used.</summary>
    public static void UseShortPeriods(Log log)
    {
        try
        {
            var own = Environment.GetEnvironmentVariable(Variable);
            string? user = string.IsNullOrEmpty(own) ? null : File.ReadAllText(own);
            if (Compose(user) is not { } text) return;
            // one file per process: two games (or test runs) with different settings must not overwrite each other's
            string path = Path.Combine(Path.GetTempPath(), $"qvplay-openal-{Environment.ProcessId}.conf");
            File.WriteAllText(path, text);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(path);
            Environment.SetEnvironmentVariable(Variable, path);
            // the native library reads the C environment, which the line above does not change on Unix
            if (!OperatingSystem.IsWindows()) _ = setenv(Variable, path, 1);
            if (user != null) log.Info($"audio: {own} is used with {PeriodFrames}-frame periods added");
        }
        catch (Exception e)
        {
            log.Info($"audio: keeping OpenAL's configuration as it is ({e.Message})");
        }
    }

    static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The configuration to give OpenAL Soft: ours alone, or the user's (<paramref name="user"/>) with our period
    /// settings after it; null to leave the user's file in place because it sets a period itself.
    /// </summary>
    public static string? Compose(string? user)
    {
        if (user == null) return $"[general]\nperiod_size = {PeriodFrames}\nperiods = 3\n";
        if (Sets(user, "period_size")) return null;
        var added = Sets(user, "periods") ? "" : "periods = 3\n";
        return $"{user.TrimEnd()}\n\n[general]\nperiod_size = {PeriodFrames}\n{added}";
    }

    static bool Sets(string text, string key)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#')) continue;
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && line[..eq].Trim().Equals(key, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    [DllImport("libc")]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
