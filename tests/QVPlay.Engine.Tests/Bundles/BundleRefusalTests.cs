/*
 * Feeds AssetBundle hand-made zip archives and spoiled output of BundleWriter, and expects
 * BundleFormatException. Zip and Utf8 put together archives entry by entry, with TextManifest as a
 * small valid manifest to start from. Refusal comes at two points: entry names, manifest and size
 * bounds are checked when the bundle is opened, while image size and atlas rectangles are checked
 * when the asset is loaded.
 */
using System.IO.Compression;
using System.Text;
using QVPlay.Engine.Bundles;

namespace QVPlay.Engine.Tests.Bundles;

/// <summary>Hostile or damaged archives are refused with <see cref="BundleFormatException"/>, never a crash.</summary>
public sealed class BundleRefusalTests
{
    readonly Log _log = new() { Sink = null };

    /// <summary>
    /// One text asset stored in a.txt. The unknown kind case swaps the quoted word text in this
    /// string, so a change of spelling here would make that replacement do nothing and leave a
    /// valid bundle.
    /// </summary>
    const string TextManifest = "{\"format\":1,\"assets\":[{\"name\":\"t\",\"kind\":\"text\",\"entry\":\"a.txt\"}]}";

    static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive must be disposed before the buffer is copied, because the zip directory is
        // written on disposal; leaveOpen keeps the buffer open past that point.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // In Create mode an entry must be closed before the next one is opened, hence the
                // using inside the loop.
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }
        return buffer.ToArray();
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The manifest and a.txt are valid and the manifest does not mention the extra entry, so its
    /// name alone causes the refusal.
    /// </summary>
    static byte[] WithExtraEntry(string name) =>
        Zip(("manifest.json", Utf8(TextManifest)), ("a.txt", Utf8("hi")), (name, Utf8("x")));

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("assets/../../evil.txt")]
    [InlineData("/etc/evil")]
    [InlineData("C:/evil.txt")]
    [InlineData("a\\..\\evil.txt")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    public void Entries_with_unsafe_names_are_refused(string name)
    {
        var e = Assert.Throws<BundleFormatException>(() => AssetBundle.FromBytes(WithExtraEntry(name), _log));
        Assert.Contains("not allowed", e.Message);
    }

    [Fact]
    public void A_manifest_pointing_outside_the_archive_is_refused()
    {
        // The archive does hold a.txt, so a reader that simply dropped the ../ would accept this
        // manifest.
        var manifest = "{\"format\":1,\"assets\":[{\"name\":\"t\",\"kind\":\"text\",\"entry\":\"../a.txt\"}]}";
        Assert.Throws<BundleFormatException>(() => AssetBundle.FromBytes(Zip(("manifest.json", Utf8(manifest)), ("a.txt", Utf8("x"))), _log));
    }

    [Fact]
    public void Archives_above_the_size_bounds_are_refused()
    {
        // Two assets of 3000 bytes make 6000 in total and, with the manifest, at least three
        // entries, so the first three limits are each exceeded. The last call shows that an entry
        // of exactly the limit is accepted.
        var bundle = new BundleWriter().AddBytes("a", new byte[3000]).AddBytes("b", new byte[3000]).ToArray();

        Assert.Throws<BundleFormatException>(() => AssetBundle.FromBytes(bundle, _log, limits: new BundleLimits { MaxEntryBytes = 2000 }));
        Assert.Throws<BundleFormatException>(() => AssetBundle.FromBytes(bundle, _log, limits: new BundleLimits { MaxTotalBytes = 5000 }));
        Assert.Throws<BundleFormatException>(() => AssetBundle.FromBytes(bundle, _log, limits: new BundleLimits { MaxEntries = 2 }));
        Assert.Equal(3000, AssetBundle.FromBytes(bundle, _log, limits: new BundleLimits { MaxEntryBytes = 3000 }).LoadBytes("b")!.Length);
    }

    [Fact]
    public void An_image_above_the_pixel_bound_is_refused_before_decoding()
    {
        var bundle = new BundleWriter().AddSprite("big", TestImages.Gradient(20, 20)).ToArray();
        // 20 x 20 is 400 pixels against a bound of 100. Opening still succeeds; the refusal waits
        // for LoadSprite.
        var b = AssetBundle.FromBytes(bundle, _log, limits: new BundleLimits { Images = new ImageLimits { MaxPixels = 100 } });
        Assert.Contains("larger than allowed", Assert.Throws<BundleFormatException>(() => b.LoadSprite("big")).Message);
    }

    public static TheoryData<string, byte[]> DamagedBundles()
    {
        // Half of this archive lacks the zip directory, which sits at the end of the file.
        var good = new BundleWriter().AddText("t", "x").ToArray();
        return new()
        {
            { "random bytes", Utf8("this is not a zip archive at all") },
            { "empty", [] },
            { "truncated", good.AsSpan(0, good.Length / 2).ToArray() },
            { "no manifest", Zip(("a.txt", Utf8("x"))) },
            { "manifest not JSON", Zip(("manifest.json", Utf8("{\"format\":1,\"assets\":[")), ("a.txt", Utf8("x"))) },
            { "manifest null", Zip(("manifest.json", Utf8("null"))) },
            { "unknown format", Zip(("manifest.json", Utf8("{\"format\":9,\"assets\":[]}"))) },
            { "unknown kind", Zip(("manifest.json", Utf8(TextManifest.Replace("\"text\"", "\"scene\""))), ("a.txt", Utf8("x"))) },
            { "missing entry", Zip(("manifest.json", Utf8(TextManifest))) },
            { "duplicate asset", Zip(("manifest.json", Utf8("{\"format\":1,\"assets\":[{\"name\":\"t\",\"kind\":\"text\",\"entry\":\"a.txt\"},{\"name\":\"t\",\"kind\":\"text\",\"entry\":\"a.txt\"}]}")), ("a.txt", Utf8("x"))) },
            { "duplicate entry", Zip(("manifest.json", Utf8(TextManifest)), ("a.txt", Utf8("x")), ("a.txt", Utf8("y"))) },
            { "atlas without rects", Zip(("manifest.json", Utf8("{\"format\":1,\"assets\":[{\"name\":\"n\",\"kind\":\"atlas\",\"entry\":\"a.png\",\"sprites\":[{\"name\":\"s\",\"rect\":[1,2]}]}]}")), ("a.png", TestImages.Gradient(2, 2))) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedBundles))]
    public void Damaged_bundles_and_manifests_are_refused(string what, byte[] bytes)
    {
        var e = Record.Exception(() => AssetBundle.FromBytes(bytes, _log));
        Assert.True(e is BundleFormatException, $"{what}: {e?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void An_atlas_rectangle_outside_its_texture_is_refused_on_load()
    {
        // Starting at 1 with a size of 4, the rectangle reaches 5 in a 4 x 4 texture. It has its
        // four numbers, so the bundle opens and the refusal comes on load.
        var manifest = "{\"format\":1,\"assets\":[{\"name\":\"n\",\"kind\":\"atlas\",\"entry\":\"a.png\",\"sprites\":[{\"name\":\"s\",\"rect\":[1,1,4,4]}]}]}";
        var b = AssetBundle.FromBytes(Zip(("manifest.json", Utf8(manifest)), ("a.png", TestImages.Gradient(4, 4))), _log);
        Assert.Throws<BundleFormatException>(() => b.LoadSprites("n"));
    }

    [Fact]
    public void A_damaged_entry_is_refused_when_read()
    {
        // The fixed seed keeps the bytes repeatable, and random data hardly compresses, so the
        // entry stays long enough for the 64 flipped bytes, 100 past its name, to lie inside it.
        var bytes = new BundleWriter().AddBytes("b", new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 5000)).ToArray();
        // flip bytes inside the entry's compressed data, just after its local header
        var name = Encoding.ASCII.GetBytes("assets/0000.bin");
        var at = bytes.AsSpan().IndexOf(name) + name.Length + 100;
        for (var i = 0; i < 64; i++) bytes[at + i] ^= 0x5A;

        var e = Record.Exception(() => AssetBundle.FromBytes(bytes, _log).LoadBytes("b"));
        Assert.IsType<BundleFormatException>(e);
    }
}
