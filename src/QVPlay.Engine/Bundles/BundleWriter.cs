using System.IO.Compression;
using System.Numerics;
using System.Text;
using QVPlay.Engine.Json;
using QVPlay.Engine.Platform;

namespace QVPlay.Engine.Bundles;

/// <summary>
/// Builds a bundle. The output depends only on what was added and in which order: entries have fixed
/// names and timestamps, so the same content always gives the same bytes (and the same version hash).
/// </summary>
public sealed class BundleWriter
{
    static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly List<(ManifestAsset Asset, byte[] Data, CompressionLevel Level)> _assets = new();
    readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public int Count => _assets.Count;

    public BundleWriter AddText(string name, string text) =>
        Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(text), ".txt", CompressionLevel.Optimal);

    public BundleWriter AddBytes(string name, byte[] bytes) =>
        Add(name, AssetKind.Bytes, bytes, ".bin", CompressionLevel.Optimal);

    /// <param name="ogg">Ogg Vorbis file bytes.</param>
    public BundleWriter AddAudio(string name, byte[] ogg) =>
        Add(name, AssetKind.Audio, ogg, ".ogg", CompressionLevel.NoCompression);

    /// <param name="image">PNG or JPEG bytes.</param>
    /// <param name="pivot">Normalised, (0, 0) bottom-left; the centre when null.</param>
    /// <param name="border">Nine-slice border in pixels: left, bottom, right, top.</param>
    public BundleWriter AddSprite(string name, byte[] image, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Add(name, AssetKind.Sprite, image, ImageExtension(image), CompressionLevel.NoCompression);
        var m = _assets[^1].Asset;
        m.pivot = Pair(pivot ?? new Vector2(0.5f, 0.5f));
        m.pixelsPerUnit = pixelsPerUnit;
        m.border = border == default ? null : Quad(border);
        return this;
    }

    /// <param name="image">PNG or JPEG bytes of the whole atlas.</param>
    public BundleWriter AddSpriteAtlas(string name, byte[] image, IEnumerable<AtlasSprite> sprites, float pixelsPerUnit = 100f)
    {
        var list = sprites.Select(s => new ManifestSprite
        {
            name = s.Name,
            rect = [s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height],
            pivot = Pair(s.Pivot),
            border = s.Border == default ? null : Quad(s.Border),
        }).ToList();
        var dup = list.GroupBy(s => s.name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (dup is not null) throw new ArgumentException($"atlas '{name}' names sprite '{dup.Key}' twice", nameof(sprites));
        Add(name, AssetKind.SpriteAtlas, image, ImageExtension(image), CompressionLevel.NoCompression);
        _assets[^1].Asset.pixelsPerUnit = pixelsPerUnit;
        _assets[^1].Asset.sprites = list;
        return this;
    }

    /// <param name="font">TrueType or OpenType file bytes.</param>
    public BundleWriter AddFont(string name, byte[] font) =>
        Add(name, AssetKind.Font, font, ".font", CompressionLevel.Optimal);

    public void Write(Stream output)
    {
        var manifest = new BundleManifest { assets = _assets.Select(a => a.Asset).ToList() };
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8);
        WriteEntry(zip, BundleManifest.EntryName, Encoding.UTF8.GetBytes(JsonText.ToJson(manifest, pretty: true)), CompressionLevel.Optimal);
        foreach (var (asset, data, level) in _assets) WriteEntry(zip, asset.entry, data, level);
    }

    public byte[] ToArray()
    {
        using var buffer = new MemoryStream();
        Write(buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle file atomically (a crash leaves the old file or none, never half a bundle).</summary>
    public void WriteFile(string path) => AtomicFile.Write(path, ToArray());

    BundleWriter Add(string name, AssetKind kind, byte[] data, string extension, CompressionLevel level)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an asset needs a name", nameof(name));
        if (!_names.Add(name)) throw new ArgumentException($"asset '{name}' is already in the bundle", nameof(name));
        // entry names come from the position, never from the asset name, so any asset name is safe
        var asset = new ManifestAsset { name = name, kind = ManifestKinds.ToName(kind), entry = $"assets/{_assets.Count:D4}{extension}" };
        _assets.Add((asset, data, level));
        return this;
    }

    static void WriteEntry(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(data);
    }

    static string ImageExtension(byte[] image) =>
        ImageDecoder.IsPng(image) ? ".png" : ImageDecoder.IsJpeg(image) ? ".jpg" : throw new ArgumentException("sprite image is not PNG or JPEG", nameof(image));

    static float[] Pair(Vector2 v) => [v.X, v.Y];
    static float[] Quad(Vector4 v) => [v.X, v.Y, v.Z, v.W];
}
