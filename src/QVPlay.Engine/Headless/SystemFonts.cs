using System.Diagnostics;

namespace QVPlay.Engine.Headless;

/// <summary>The machine's default sans-serif font, found once through fontconfig; null where there is none.</summary>
public static class SystemFonts
{
    static readonly Lazy<byte[]?> s_default = new(LoadDefault);

    public static byte[]? DefaultSans => s_default.Value;

    /// <summary>The file fontconfig picks for a pattern (for example "sans-serif"), or null.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) return null;
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }

    static byte[]? LoadDefault()
    {
        var path = Match("sans-serif");
        try
        {
            return path == null ? null : File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
