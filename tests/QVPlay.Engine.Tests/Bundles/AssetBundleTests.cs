/*
 * Checks asset bundles from writing to unloading: BundleWriter packs named assets into bytes or a
 * file, and AssetBundle opens these and hands the assets out by name. Most tests start from
 * SampleWriter, which holds one asset of each kind they need, and add or damage entries on top of
 * it. Two kinds of failure are kept apart throughout: a missing name or unsuitable kind gives null
 * or an empty result, while damaged content gives an error. Unloading comes last, since loading
 * from the bundle throws after it.
 */
using System.Numerics;
using System.Text;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Tests.Bundles;

public sealed class AssetBundleTests
{
    /// <summary>
    /// A null sink keeps the messages that these tests provoke out of the test output.
    /// </summary>
    readonly Log _log = new() { Sink = null };

    /// <summary>
    /// Returns a new writer at each call, so a test can add entries to its own without changing
    /// what another test sees. The Korean text makes the round trip cover characters beyond ASCII.
    /// </summary>
    static BundleWriter SampleWriter() => new BundleWriter()
        .AddText("chart", "# 노트\nline 2")
        .AddBytes("raw", [1, 2, 3])
        .AddAudio("bgm", [0x4F, 0x67, 0x67, 0x53])
        .AddSprite("cover", TestImages.Gradient(8, 4), new Vector2(0.25f, 1f), 50f, new Vector4(1, 2, 3, 0))
        .AddSpriteAtlas("notes", TestImages.Gradient(16, 8),
        [
            new AtlasSprite("white", new RectF(0, 0, 8, 8), new Vector2(0.5f, 0f)),
            new AtlasSprite("black", new RectF(8, 2, 8, 6), new Vector2(0.5f, 0.5f), new Vector4(1, 1, 1, 1)),
        ])
        .AddFont("font", Encoding.ASCII.GetBytes("OTTO-not-really"));

    [Fact]
    public void Every_kind_round_trips_through_the_writer_and_reader()
    {
        var b = AssetBundle.FromBytes(SampleWriter().ToArray(), _log);

        // Names come back in the order they were added, so this comparison checks order as well as
        // content.
        Assert.Equal(["chart", "raw", "bgm", "cover", "notes", "font"], b.AssetNames);
        Assert.True(b.Contains("notes"));
        Assert.Equal(AssetKind.SpriteAtlas, b.KindOf("notes"));
        Assert.Equal("# 노트\nline 2", b.LoadText("chart"));
        Assert.Equal(new byte[] { 1, 2, 3 }, b.LoadBytes("raw"));
        Assert.Equal(new byte[] { 0x4F, 0x67, 0x67, 0x53 }, b.LoadBytes("bgm"));
        Assert.Equal(AssetKind.Audio, b.KindOf("bgm"));
        Assert.Null(b.LoadAudioClip("bgm")); // four bytes are no Ogg stream: no clip, no exception
        Assert.Equal("OTTO-not-really", Encoding.ASCII.GetString(b.LoadBytes("font")!));
        // fonts are checked before use: these bytes are none
        Assert.Contains("not a TrueType font", Assert.Throws<BundleFormatException>(() => b.LoadFont("font")).Message);

        var cover = b.LoadSprite("cover")!;
        Assert.Equal(new RectF(0, 0, 8, 4), cover.Rect);
        Assert.Equal(new Vector2(0.25f, 1f), cover.Pivot);
        Assert.Equal(50f, cover.PixelsPerUnit);
        Assert.Equal(new Vector4(1, 2, 3, 0), cover.Border);
        Assert.Equal((0, 0, 200, 255), TestImages.Pixel(cover.Texture, 0, 0));
        // The gradient has 10 more red per column and 10 more green per row, so column 7, row 3 is
        // (70, 30); swapped axes or a flipped image would give other values.
        Assert.Equal((70, 30, 200, 255), TestImages.Pixel(cover.Texture, 7, 3));
        // A second load must return the same object, so whatever is attached to a sprite or its
        // texture is seen by later callers.
        Assert.Same(cover, b.LoadSprite("cover"));

        var notes = b.LoadSprites("notes");
        Assert.Equal(["white", "black"], notes.Select(s => s.Name));
        // Sprites of one atlas share a single texture and differ only in their rectangle, pivot
        // and border.
        Assert.Same(notes[0].Texture, notes[1].Texture);
        Assert.Equal(new RectF(8, 2, 8, 6), notes[1].Rect);
        Assert.Equal(new Vector2(0.5f, 0f), notes[0].Pivot);
        Assert.Equal(new Vector4(1, 1, 1, 1), notes[1].Border);
        // Asking for a list also works on a single sprite and gives a list of one, holding the
        // sprite loaded before.
        Assert.Equal([cover], b.LoadSprites("cover"));
    }

    [Fact]
    public void Missing_names_and_other_kinds_give_null_not_an_exception()
    {
        var b = AssetBundle.FromBytes(SampleWriter().ToArray(), _log);

        Assert.Null(b.LoadText("nope"));
        Assert.Null(b.LoadSprite("chart"));
        Assert.Null(b.LoadFont("cover"));
        Assert.Null(b.LoadAsset("nope"));
        Assert.Empty(b.LoadSprites("chart"));
        Assert.Null(b.KindOf("nope"));
        // Raw bytes may be read as text, unlike the mismatched kinds above: bytes 1, 2, 3 become
        // the characters U+0001 to U+0003.
        Assert.Equal("\u0001\u0002\u0003", b.LoadText("raw"));
    }

    [Fact]
    public void The_same_content_always_gives_the_same_bytes()
    {
        // Two separate writers are compared, so anything that varies between runs of the writer,
        // such as a time or a random id, would fail here.
        Assert.Equal(SampleWriter().ToArray(), SampleWriter().ToArray());
    }

    [Fact]
    public void An_asynchronous_load_finishes_with_the_asset_and_a_broken_one_with_an_error()
    {
        var damaged = TestImages.Gradient(4, 4);
        // The first 40 bytes are enough for the writer to accept the image but not for decoding,
        // so the failure comes at load and not in AddSprite.
        damaged = damaged.AsSpan(0, 40).ToArray();
        var b = AssetBundle.FromBytes(SampleWriter().AddSprite("broken", damaged).ToArray(), _log);

        var ok = b.LoadAssetAsync("notes");
        var bad = b.LoadAssetAsync("broken");
        var missing = b.LoadAssetAsync("nope");
        // The loads finish on their own time, so the test waits for all three and gives up after
        // ten seconds instead of hanging.
        Assert.True(SpinWait.SpinUntil(() => ok.IsDone && bad.IsDone && missing.IsDone, TimeSpan.FromSeconds(10)));

        Assert.Equal(1f, ok.Progress);
        Assert.Equal(["white", "black"], ((Sprite[])ok.Asset!).Select(s => s.Name));
        Assert.Null(bad.Asset);
        Assert.Contains("broken", bad.Error);
        Assert.Null(missing.Asset);
        // A missing name is not an error here either: the asset is null and the error text empty,
        // which sets it apart from the broken sprite above.
        Assert.Equal("", missing.Error);
        // The same damage throws when loaded synchronously; the asynchronous path puts it into
        // Error instead.
        Assert.Throws<BundleFormatException>(() => b.LoadSprite("broken"));
    }

    /// <summary>
    /// Stands for the copy a host makes of a texture, and records whether the bundle disposed it.
    /// </summary>
    sealed class HostCopy : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_ends_loading_and_releases_host_copies_only_when_asked(bool unloadLoadedObjects)
    {
        var b = AssetBundle.FromBytes(SampleWriter().ToArray(), _log);
        var sprite = b.LoadSprite("cover")!;
        var copy = new HostCopy();
        sprite.Texture.HostHandle = copy;

        b.Unload(unloadLoadedObjects);

        Assert.True(b.IsUnloaded);
        Assert.Throws<InvalidOperationException>(() => b.LoadText("chart"));
        Assert.Equal(unloadLoadedObjects, copy.Disposed);
        // The handle must be cleared together with the disposal, or the texture would still point
        // to a disposed copy.
        Assert.Equal(unloadLoadedObjects, sprite.Texture.HostHandle is null);
        // The sprite stays readable after both forms of unloading; only the host's copy depends on
        // the flag.
        Assert.Equal(8, sprite.Texture.Width);
    }

    [Fact]
    public void A_bundle_file_written_atomically_opens_from_disk()
    {
        using var dir = new TempFolder();
        var path = dir.File("song.bundle");
        SampleWriter().WriteFile(path);

        var b = AssetBundle.FromFile(path, _log);
        Assert.Equal("song.bundle", b.Name);
        Assert.Equal("# 노트\nline 2", b.LoadText("chart"));
        // Exactly one file in the folder means the atomic write left no temporary file beside the
        // bundle.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void The_writer_refuses_duplicate_names_and_images_that_are_not_png_or_jpeg()
    {
        var w = new BundleWriter().AddText("a", "x");
        Assert.Throws<ArgumentException>(() => w.AddText("a", "y"));
        // Three bytes cannot be an image of a known format, so the writer throws before a bundle
        // is made.
        Assert.Throws<ArgumentException>(() => w.AddSprite("s", [1, 2, 3]));
        Assert.Throws<ArgumentException>(() => w.AddSpriteAtlas("t", TestImages.Gradient(2, 2),
            [new AtlasSprite("x", new RectF(0, 0, 1, 1), Vector2.Zero), new AtlasSprite("x", new RectF(1, 1, 1, 1), Vector2.Zero)]));
    }
}
