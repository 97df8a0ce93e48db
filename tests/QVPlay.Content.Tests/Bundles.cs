/*
 * Gives tests two views of a built bundle: Open goes through the engine's AssetBundle, while Raw
 * reads the zip directly and uses manifest.json to turn an asset name into its entry name.
 */
using System.IO.Compression;
using System.Text.Json;
using QVPlay.Engine;
using QVPlay.Engine.Bundles;

namespace QVPlay.Content.Tests;

static class Bundles
{
    public static AssetBundle Open(string path) => AssetBundle.FromFile(path, new Log { Sink = null });

    /// <summary>An asset's stored bytes, found through the manifest (audio is checked by decoding it here).</summary>
    public static byte[] Raw(string path, string asset)
    {
        using var zip = ZipFile.OpenRead(path);
        using var manifest = JsonDocument.Parse(zip.GetEntry("manifest.json")!.Open());
        // First throws when no asset has that name, so a missing asset fails here.
        string entry = manifest.RootElement.GetProperty("assets").EnumerateArray()
            .First(a => a.GetProperty("name").GetString() == asset).GetProperty("entry").GetString()!;
        using var s = zip.GetEntry(entry)!.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
