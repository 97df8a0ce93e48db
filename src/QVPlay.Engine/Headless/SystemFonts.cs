using System.Diagnostics;

namespace QVPlay.Engine.Headless;

/// <summary>The machine's default sans-serif font and its fallbacks for other scripts, found once through fontconfig.</summary>
public static class SystemFonts
{
    static readonly Lazy<byte[]?> s_default = new(LoadDefault);
    static readonly Lazy<IReadOnlyList<byte[]>> s_chain = new(LoadChain);

    // scripts the default sans-serif font usually lacks; user-typed names can be in any of them
    static readonly string[] FallbackLanguages = { "ko", "ja", "zh-cn", "zh-tw", "th", "ar", "he", "hi" };

    public static byte[]? DefaultSans => s_default.Value;

    /// <summary>The default sans-serif font, then one font per further script, each file once; empty where there is no fontconfig.</summary>
    public static IReadOnlyList<byte[]> FallbackChain => s_chain.Value;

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

    static byte[]? LoadDefault() => Read(Match("sans-serif"));

    static IReadOnlyList<byte[]> LoadChain()
    {
        var chain = new List<byte[]>();
        var seen = new HashSet<string>();
        var defaultPath = Match("sans-serif");
        if (defaultPath != null && DefaultSans is { } sans && seen.Add(defaultPath)) chain.Add(sans);
        foreach (var language in FallbackLanguages)
        {
            if (Match("sans-serif:lang=" + language) is { } path && seen.Add(path) && Read(path) is { } bytes) chain.Add(bytes);
        }
        return chain;
    }

    static byte[]? Read(string? path)
    {
        try
        {
            return path == null ? null : FirstFace(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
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
