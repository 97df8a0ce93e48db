using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Platform;

namespace QVPlay.Content.Bundles;

/// <summary>Writes a collected bundle with the engine's writer, so the game reads exactly what is built here.</summary>
public static class BundleFile
{
    public static byte[] ToBytes(MemoryBundle bundle) => ToWriter(bundle).ToArray();

    public static void WriteFile(string path, MemoryBundle bundle) => AtomicWrite(path, ToBytes(bundle));

    public static BundleWriter ToWriter(MemoryBundle bundle)
    {
        var w = new BundleWriter();
        foreach (var a in bundle.Assets)
        {
            switch (a.Kind)
            {
                case ContentKind.Text: w.AddText(a.Name, System.Text.Encoding.UTF8.GetString(a.Data)); break;
                case ContentKind.Bytes: w.AddBytes(a.Name, a.Data); break;
                case ContentKind.Audio: w.AddAudio(a.Name, a.Data); break;
                case ContentKind.Sprite: w.AddSprite(a.Name, a.Data, a.Pivot); break;
                case ContentKind.Font: w.AddFont(a.Name, a.Data); break;
                case ContentKind.SpriteAtlas:
                    w.AddSpriteAtlas(a.Name, a.Data, a.Sprites!.Select(s => new AtlasSprite(s.Name, new RectF(s.X, s.Y, s.Width, s.Height), new System.Numerics.Vector2(0.5f, 0.5f))), a.PixelsPerUnit);
                    break;
            }
        }
        return w;
    }

    /// <summary>
    /// Temp file then rename, so a crash never leaves half a file for the server to serve; a failed write (a full
    /// disk) removes its temp file and throws.
    /// </summary>
    public static void AtomicWrite(string path, byte[] data) => AtomicFile.Write(path, data);
}
