/*
 * Serves a language pack with a damaged font and checks that the splash still reaches a readable
 * login form. Damaged breaks the builder's font in one of two ways, and the pack made from it is
 * laid over the server's content at the language pack's path. Afterwards the font must be refused,
 * absent from GM and gone from the bundle cache.
 */
using System.Buffers.Binary;
using QVPlay.Content.Build;
using QVPlay.Content.Bundles;
using QVPlay.Content.Language;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Headless;

namespace QVPlay.EndToEnd.Tests.Startup;

/// <summary>A language pack whose font is damaged: the start reaches the login form, drawn in the shipped fonts.</summary>
public sealed class DamagedPackFontTests : IDisposable
{
    readonly TempFolder _folder = new("qvplay-packfont-");

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Damages => new() { "cut", "glyf moved" };

    static byte[] Damaged(byte[] font, string damage)
    {
        if (damage == "cut") return font[..27_738];
        // Works on a copy, so the caller's font bytes stay unchanged.
        var copy = (byte[])font.Clone();
        // Walks the font's table directory: the count sits at byte 4, the 16-byte records start at
        // byte 12, and a table's offset is 8 bytes into its record. For i = 2 the record is at 44
        // and its offset at 52.
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4)); i++)
        {
            var entry = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(copy, entry, 4) != "glyf") continue;
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(entry + 8), BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(entry + 8)) + 1_000);
        }
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task The_login_form_comes_with_readable_text_and_the_pack_leaves_the_cache(string damage)
    {
        var path = ContentPaths.LanguagePack(true, 'e');
        var pack = BundleFile.ToBytes(LanguageBuilder.Pack('e', true, Damaged(LanguageBuilder.FontFor('e'), damage)));
        await using var server = await FirstStartContent.StartAsync(binary: new Dictionary<string, byte[]> { [path] = pack });
        using var p = SplashPlayer.Chosen(_folder.Path, server.HostAndPort);
        p.Until(() => p.Shown(p.Member.rectLogin), "the login form");
        p.Headless.RunFrames(3);

        Assert.True(p.Logged("font refused"), "the refusal is logged");
        Assert.Null(p.GM.languageFont);
        Assert.False(p.Engine.GetService<BundleCache>().Contains(ServerAddress.Of(server.HostAndPort + "/", path), p.GM.init.language_ver));
        // drawing the frame reads every font it uses; each text is set in a font that draws it
        Assert.NotEmpty(p.Headless.Render());
        // Blank texts are left out because they would rightly draw nothing.
        var texts = p.Headless.VisibleTexts().Where(t => t.Text.Trim().Length > 0).ToList();
        Assert.NotEmpty(texts);
        foreach (var (text, _, _, owner) in texts)
        {
            var font = new HeadlessFont(owner?.GetBehaviour<QVPlay.Engine.Ui.Text>()?.Font, FallbackFonts.Chain);
            Assert.True(font.Walk(text, 20, null) > 0, $"'{text}' draws nothing");
        }
    }
}
