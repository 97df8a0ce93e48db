using SkiaSharp;

namespace QVPlay.Content.Art;

/// <summary>
/// The open-licence font files the content uses, from the system font folders (Debian packages
/// fonts-noto-core and fonts-wqy-microhei, or fonts-droid-fallback), from the "fonts" folder a release ships beside
/// the program (first, so every machine builds the same content), or from a folder given on the command line.
/// </summary>
public static class FontFiles
{
    static readonly string[] Folders = [Path.Combine(AppContext.BaseDirectory, "fonts"), "/usr/share/fonts/truetype", "/usr/share/fonts/opentype", "/usr/local/share/fonts", "C:/Windows/Fonts", "/Library/Fonts"];

    public static string? ExtraFolder { get; set; }

    /// <summary>Latin, Vietnamese and the rest of the Latin-script languages.</summary>
    public static string? LatinFile => Find("NotoSans-Regular.ttf", "DejaVuSans.ttf");

    public static string? LatinBoldFile => Find("NotoSans-Bold.ttf", "DejaVuSans-Bold.ttf") ?? LatinFile;

    /// <summary>Chinese, Japanese and Korean in one face (the collection is split when packed).</summary>
    public static string? CjkFile => Find("wqy-microhei.ttc", "DroidSansFallbackFull.ttf");

    public static string? Find(params string[] names)
    {
        foreach (var folder in (ExtraFolder is null ? Folders : Folders.Prepend(ExtraFolder)))
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var name in names)
            {
                var hit = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null) return hit;
            }
        }
        return null;
    }

    static readonly Lazy<SKTypeface> LatinBold = new(() => Load(LatinBoldFile));
    static readonly Lazy<SKTypeface> Cjk = new(() => Load(CjkFile));

    public static SKTypeface Bold => LatinBold.Value;

    /// <summary>The face for drawing a language's words into images.</summary>
    public static SKTypeface ForLanguage(char letter) => letter is 'k' or 'c' or 't' or 'j' ? Cjk.Value : LatinBold.Value;

    static SKTypeface Load(string? file) => file is not null ? SKTypeface.FromFile(file) ?? SKTypeface.Default : SKTypeface.Default;
}
