using System.Diagnostics;

namespace QVPlay.Desktop.Tests.Midi;

/// <summary>Named pipes for feeding the MIDI driver raw bytes, and polling for what it does with them.</summary>
static class Fifo
{
    public static string Make()
    {
        var path = Path.Combine(Path.GetTempPath(), $"qvplay-midi-{Guid.NewGuid():N}");
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    public static bool Until(Func<bool> condition, int ms = 5000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms)
        {
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }
}
