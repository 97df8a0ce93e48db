using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace QVPlay.Content.Bundles;

/// <summary>
/// Writes a collected bundle as the zip-with-manifest the game reads. Fixed entry names and
/// timestamps keep the bytes identical from one build to the next.
/// </summary>
public static class BundleFile
{
    static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] ToBytes(MemoryBundle bundle)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            var assets = new List<object>();
            var entries = new List<(string Entry, byte[] Data, CompressionLevel Level)>();
            for (int i = 0; i < bundle.Assets.Count; i++)
            {
                var a = bundle.Assets[i];
                string entry = $"assets/{i:D4}{Extension(a.Kind)}";
                var m = new Dictionary<string, object?>
                {
                    ["name"] = a.Name,
                    ["kind"] = KindName(a.Kind),
                    ["entry"] = entry,
                    ["pixelsPerUnit"] = 100f,
                };
                if (a.Kind == ContentKind.Sprite) m["pivot"] = new[] { a.Pivot?.X ?? 0.5f, a.Pivot?.Y ?? 0.5f };
                if (a.Sprites is not null)
                    m["sprites"] = a.Sprites.Select(s => new Dictionary<string, object>
                    {
                        ["name"] = s.Name,
                        ["rect"] = new float[] { s.X, s.Y, s.Width, s.Height },
                        ["pivot"] = new[] { 0.5f, 0.5f },
                    }).ToList();
                assets.Add(m);
                bool packed = a.Kind is ContentKind.Audio or ContentKind.Sprite or ContentKind.SpriteAtlas;
                entries.Add((entry, a.Data, packed ? CompressionLevel.NoCompression : CompressionLevel.Optimal));
            }
            var manifest = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["format"] = 1, ["assets"] = assets },
                new JsonSerializerOptions { WriteIndented = true });
            Write(zip, "manifest.json", manifest, CompressionLevel.Optimal);
            foreach (var (e, d, l) in entries) Write(zip, e, d, l);
        }
        return buffer.ToArray();
    }

    public static void WriteFile(string path, MemoryBundle bundle) => AtomicWrite(path, ToBytes(bundle));

    /// <summary>Temp file then rename, so a crash never leaves half a file for the server to serve.</summary>
    public static void AtomicWrite(string path, byte[] data)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
    }

    static void Write(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(data);
    }

    static string KindName(ContentKind k) => k switch
    {
        ContentKind.Text => "text",
        ContentKind.Bytes => "bytes",
        ContentKind.Audio => "audio",
        ContentKind.Sprite => "sprite",
        ContentKind.SpriteAtlas => "atlas",
        _ => "font",
    };

    static string Extension(ContentKind k) => k switch
    {
        ContentKind.Text => ".txt",
        ContentKind.Bytes => ".bin",
        ContentKind.Audio => ".ogg",
        ContentKind.Sprite or ContentKind.SpriteAtlas => ".png",
        _ => ".font",
    };
}
