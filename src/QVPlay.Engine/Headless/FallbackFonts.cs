namespace QVPlay.Engine.Headless;

/// <summary>
/// The faces a text falls back to, character by character, after its own font: the fonts the program ships in its
/// "fonts" folder (Latin, then CJK with Hangul), then the system's, found through fontconfig where it is installed and
/// at the usual font files of each platform otherwise. Every host sets text with this one chain, so a machine without
/// fontconfig (Windows, stock macOS) draws what a Linux desktop draws.
/// </summary>
public static class FallbackFonts
{
    /// <summary>The shipped files in the order they are tried; the release copies them into "fonts".</summary>
    public static readonly IReadOnlyList<string> ShippedFiles = ["NotoSans-Regular.ttf", "DejaVuSans.ttf", "wqy-microhei.ttc"];

    // Without fontconfig: the interface, Hangul, Japanese and Chinese faces each system comes with.
    static readonly string[] KnownSystemFiles =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        WindowsFont("segoeui.ttf"), WindowsFont("seguisym.ttf"), WindowsFont("malgun.ttf"), WindowsFont("YuGothR.ttc"),
        WindowsFont("msgothic.ttc"), WindowsFont("msyh.ttc"),
        "/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/AppleSDGothicNeo.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc", "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
    ];

    static readonly Lazy<IReadOnlyList<byte[]>> s_chain = new(() => Load(Path.Combine(AppContext.BaseDirectory, "fonts"), SystemFiles()));

    /// <summary>The chain of this program on this machine; empty only where neither shipped nor system fonts exist.</summary>
    public static IReadOnlyList<byte[]> Chain => s_chain.Value;

    /// <summary>The first face of the chain: the font of texts that name none.</summary>
    public static byte[]? Default => Chain.Count > 0 ? Chain[0] : null;

    /// <summary>
    /// The shipped files found in <paramref name="shippedFolder"/>, in their order, then <paramref name="systemFiles"/>;
    /// each font once (a system copy of a shipped font is skipped), collections as their first face.
    /// </summary>
    public static IReadOnlyList<byte[]> Load(string? shippedFolder, IEnumerable<string> systemFiles)
    {
        var chain = new List<byte[]>();
        var seen = new HashSet<(string, long)>();
        var shipped = shippedFolder == null ? [] : ShippedFiles.Select(name => Path.Combine(shippedFolder, name));
        foreach (var path in shipped.Concat(systemFiles))
        {
            try
            {
                var file = new FileInfo(path);
                if (!file.Exists || !seen.Add((file.Name, file.Length))) continue;
                chain.Add(SystemFonts.FirstFace(File.ReadAllBytes(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable font is left out; the next one covers its characters.
            }
        }
        return chain;
    }

    // Fontconfig's choices first where it is installed; the known files still follow, since its first match for a
    // script may lack some of it (Droid Sans Fallback has Han and kana but no Hangul).
    static IEnumerable<string> SystemFiles() => SystemFonts.MatchedFiles().Concat(KnownSystemFiles);

    static string WindowsFont(string name) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows) is { Length: > 0 } windows ? windows : "C:/Windows", "Fonts", name);
}
