using System.Runtime.InteropServices;
using QVPlay.Engine;

namespace QVPlay.Desktop.Audio;

/// <summary>
/// OpenAL Soft mixes in periods of 20 ms by default and ignores the context's refresh hint, which alone
/// would put the audio 40 ms or more behind. Unless the user points OpenAL Soft at a configuration of
/// their own (ALSOFT_CONF), ours asks for 5 ms periods; the system files still apply for everything else.
/// </summary>
static class OpenAlConfig
{
    const string Variable = "ALSOFT_CONF";
    public const int PeriodFrames = 240;

    /// <summary>Must run before the library is first used.</summary>
    public static void UseShortPeriods(Log log)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            string path = Path.Combine(Path.GetTempPath(), $"qvplay-openal-{Environment.UserName}.conf");
            File.WriteAllText(path, $"[general]\nperiod_size = {PeriodFrames}\nperiods = 3\n");
            Environment.SetEnvironmentVariable(Variable, path);
            // the native library reads the C environment, which the line above does not change on Unix
            if (!OperatingSystem.IsWindows()) _ = setenv(Variable, path, 1);
        }
        catch (Exception e)
        {
            log.Info($"audio: keeping OpenAL's default periods ({e.Message})");
        }
    }

    [DllImport("libc")]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
