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

    /// <summary>Interleaved samples of a float WAV whose size fields may be unset: data runs to the end of the file.</summary>
    public static (int rate, int channels, float[] samples) ReadFloatWav(string path)
    {
        var bytes = System.IO.File.ReadAllBytes(path);
        if (bytes.Length < 12 || BitConverter.ToUInt32(bytes, 0) != 0x46464952 || BitConverter.ToUInt32(bytes, 8) != 0x45564157)
            throw new InvalidDataException("not a WAV file");
        int rate = 0, channels = 0, format = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, at + 8);
                channels = BitConverter.ToUInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToUInt16(bytes, at + 22);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, at + 32); // extensible: sub-format GUID
            }
            else if (id == "data")
            {
                if (format != 3 || bits != 32) throw new InvalidDataException($"format {format}, {bits} bits");
                int start = at + 8;
                var samples = new float[(bytes.Length - start) / 4];
                Buffer.BlockCopy(bytes, start, samples, 0, samples.Length * 4);
                return (rate, channels, samples);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
