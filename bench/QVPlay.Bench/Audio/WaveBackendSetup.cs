using System.Runtime.InteropServices;

namespace QVPlay.Bench.Audio;

/// <summary>
/// Points OpenAL Soft at its wave backend before it is first loaded: the device writes what it plays to a file at
/// the pace of the wall clock, so runs need no sound card and can check what was heard. The game's own period
/// setting is added on top, as for any configuration of the user's.
/// </summary>
public static class WaveBackendSetup
{
    public static void Use(string folder, string wave)
    {
        var conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 48000\nchannels = stereo\n\n[wave]\nfile = {wave}\n");
        SetNativeEnvironment("ALSOFT_CONF", conf);
        SetNativeEnvironment("ALSOFT_DRIVERS", "wave");
    }

    // the native library reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix
    static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) _ = setenv(name, value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);
}
