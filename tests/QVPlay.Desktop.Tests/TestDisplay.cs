using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, or a private Xvfb started on a free display number and
/// stopped when the test process ends. <see cref="Problem"/> says why there is none.
/// </summary>
public static partial class TestDisplay
{
    static readonly Lazy<string?> s_problem = new(Start);
    static int? s_xvfbPid;

    /// <summary>Null when a display is ready; otherwise the reason window tests are skipped.</summary>
    public static string? Problem => s_problem.Value;

    static string? Start()
    {
        if (!OperatingSystem.IsLinux()) return null; // other desktops always have a display
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return "no DISPLAY and no Xvfb on PATH (install xvfb to run window tests)";
        // -displayfd: Xvfb picks a free display number itself and prints it once it accepts clients.
        // A small shell stays beside it and stops it when this process is gone, even after a crash.
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$0\" -displayfd 1 -screen 0 1280x720x24 -nolisten tcp & x=$!; echo \"pid $x\"; " +
                             "while kill -0 \"$1\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null");
        psi.ArgumentList.Add(xvfb);
        psi.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var shell = Process.Start(psi);
        if (shell == null) return "Xvfb could not be started";
        shell.ErrorDataReceived += (_, _) => { };
        shell.BeginErrorReadLine();
        int? display = null, pid = null;
        var deadline = Stopwatch.StartNew();
        while ((display == null || pid == null) && deadline.Elapsed < TimeSpan.FromSeconds(15))
        {
            var read = shell.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(15)) || read.Result == null) break;
            var line = read.Result.Trim();
            if (line.StartsWith("pid ", StringComparison.Ordinal) && int.TryParse(line[4..], CultureInfo.InvariantCulture, out var p)) pid = p;
            else if (int.TryParse(line, CultureInfo.InvariantCulture, out var d)) display = d;
        }
        if (pid is { } started) s_xvfbPid = started;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        if (display == null)
        {
            Stop();
            return "Xvfb did not report a display within 15 seconds";
        }
        // SDL reads the C library's environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
        _ = setenv("DISPLAY", $":{display}", 1);
        return null;
    }

    static void Stop()
    {
        if (s_xvfbPid is not { } pid) return;
        s_xvfbPid = null;
        try
        {
            using var p = Process.GetProcessById(pid);
            p.Kill();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Already gone.
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that opens the real window; skipped with the reason when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.Problem is { } problem) Skip = problem;
    }
}
