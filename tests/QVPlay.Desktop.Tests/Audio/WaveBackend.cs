using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Tests.Audio;

/// <summary>
/// Points OpenAL Soft at its "wave" backend before anything in this test process loads it: every
/// device opened here writes its mix to <see cref="File"/> instead of a sound card.
/// </summary>
static class WaveBackend
{
    public static string Folder { get; } = Path.Combine(Path.GetTempPath(), $"qvplay-wave-{Environment.ProcessId}");
    public static string File { get; } = Path.Combine(Folder, "mix.wav");

    [ModuleInitializer]
    internal static void Configure()
    {
        Directory.CreateDirectory(Folder);
        string conf = Path.Combine(Folder, "alsoft.conf");
        System.IO.File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 48000\nchannels = stereo\nperiod_size = 240\nperiods = 3\n\n[wave]\nfile = {File}\n");
        SetNativeEnvironment("ALSOFT_CONF", conf);
        // A driver list in the environment (ALSOFT_DRIVERS=null on machines without sound) beats the file's.
        SetNativeEnvironment("ALSOFT_DRIVERS", "wave");
    }

    // the native library reads the C environment, which Environment.SetEnvironmentVariable does not touch on Unix
    static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) _ = setenv(name, value, 1);
    }

    [DllImport("libc")]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
