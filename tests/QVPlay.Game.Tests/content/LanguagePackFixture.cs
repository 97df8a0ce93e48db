using System.Numerics;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Headless;
using QVPlay.Game.Tests.Songdata;

namespace QVPlay.Game.Tests.Content;

/// <summary>A language pack bundle as the server serves it: an atlas of localized images and a font.</summary>
static class LanguagePackFixture
{
    public static string Path(string letter, bool piano = true) =>
        piano ? $"QV/Language/Piano/language_pack_piano_{letter}_1.p" : $"QV/Language/Drum/language_pack_drum_{letter}_1.p";

    /// <summary>A Latin-only font, so characters of other scripts must come from the system fonts.</summary>
    public static byte[] LatinFont => File.ReadAllBytes(SystemFonts.Match("DejaVu Sans") ?? throw new InvalidOperationException("no DejaVu Sans"));

    public static byte[] Bundle(string letter, params string[] sprites)
    {
        var atlas = sprites.Select((name, i) => new AtlasSprite(name, new RectF(i * 8, 0, 8, 8), new Vector2(0.5f, 0.5f)));
        return new BundleWriter()
            .AddSpriteAtlas("LanguageImage_" + letter, SongFixtures.Png(Math.Max(8, sprites.Length * 8), 8), atlas)
            .AddFont("LanguageFont_" + letter, LatinFont)
            .ToArray();
    }
}
