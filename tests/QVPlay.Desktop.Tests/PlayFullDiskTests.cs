using System.Diagnostics;

namespace QVPlay.Desktop.Tests;

/// <summary>`play` building a song on demand onto a disk that fills up: one message, exit 2, no temp files left.</summary>
public class PlayFullDiskTests
{
    // a 1 MB tmpfs mounted in a mount namespace of the test's own, which needs unshare and user namespaces
    static readonly Lazy<string?> s_unshare = new(() =>
        OperatingSystem.IsLinux() && Run("unshare", ["-rm", "sh", "-c", "mount -t tmpfs -o size=1m tmpfs /mnt && echo ok"]).Output.Trim() == "ok" ? "unshare" : null);

    public sealed class NeedsTmpfsFact : FactAttribute
    {
        public NeedsTmpfsFact()
        {
            if (s_unshare.Value == null) Skip = "no small tmpfs can be mounted here (needs Linux, unshare and user namespaces)";
        }
    }

    static (int Code, string Output) Run(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }

    [NeedsTmpfsFact]
    public void A_disk_that_fills_while_a_song_is_built_gives_one_message_exit_2_and_no_temp_files()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "QVPlay.dll");
        var dotnet = Environment.ProcessPath!;
        // the song bundle is larger than the whole disk; what is left on it afterwards is listed from inside
        const string Script = """
            d=$(mktemp -d) && mount -t tmpfs -o size=1m tmpfs "$d" || exit 99
            HOME="$d" XDG_DATA_HOME="$d/data" XDG_CACHE_HOME="$d/cache" XDG_CONFIG_HOME="$d/config" "$0" "$1" play p0001 --headless --autoplay
            echo "exit=$?"
            find "$d" -name '*tmp*' -type f
            umount "$d" && rmdir "$d"
            """;
        var (_, output) = Run("unshare", ["-rm", "sh", "-c", Script, dotnet, program]);

        Assert.Contains("exit=2", output);
        Assert.Contains("could not be built", output);
        Assert.DoesNotContain("Unhandled exception", output);
        var left = output.Split('\n').Where(l => l.Contains("tmp", StringComparison.Ordinal) && l.StartsWith('/')).ToArray();
        Assert.True(left.Length == 0, "temp files left: " + string.Join(", ", left) + "\n" + output);
    }
}
