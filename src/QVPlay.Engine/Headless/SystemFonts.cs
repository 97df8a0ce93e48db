using System.Diagnostics;

namespace QVPlay.Engine.Headless;

/// <summary>Font files fontconfig picks, where it is installed (it is optional: see <see cref="FallbackFonts"/>).</summary>
public static class SystemFonts
{
    // the default sans-serif face, then scripts it usually lacks; user-typed names can be in any of them
    static readonly string[] Patterns =
    {
        "sans-serif", "sans-serif:lang=ko", "sans-serif:lang=ja", "sans-serif:lang=zh-cn", "sans-serif:lang=zh-tw",
        "sans-serif:lang=th", "sans-serif:lang=ar", "sans-serif:lang=he", "sans-serif:lang=hi", "sans-serif:charset=266a",
    };

    /// <summary>The default sans-serif file, then one file per further script, each once; empty without fontconfig.</summary>
    public static IReadOnlyList<string> MatchedFiles()
    {
        var files = new List<string>();
        foreach (var pattern in Patterns)
        {
            var path = Match(pattern);
            if (path == null)
            {
                if (files.Count == 0) return files; // no fontconfig: asking further only starts more processes that fail
                continue;
            }
            if (!files.Contains(path)) files.Add(path);
        }
        return files;
    }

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

    /// <summary>
    /// A font collection (.ttc, as most CJK system fonts are) as a plain font of its first face, which every
    /// rasteriser reads: the face's table directory is copied to the front (table offsets count from the file start).
    /// Anything else is returned as it is.
    /// </summary>
    public static byte[] FirstFace(byte[] data)
    {
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return data;
        var offset = BigEndian(data, 12);
        if (offset < 16 || offset + 12 > data.Length) return data;
        var tables = (data[offset + 4] << 8) | data[offset + 5];
        var length = 12 + 16 * tables;
        if (offset + length > data.Length) return data;
        var plain = (byte[])data.Clone();
        Buffer.BlockCopy(data, offset, plain, 0, length);
        return plain;
    }

    static int BigEndian(byte[] data, int at) => (data[at] << 24) | (data[at + 1] << 16) | (data[at + 2] << 8) | data[at + 3];
}
