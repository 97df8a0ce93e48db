/*
 * Holds, once per host, the splash parts whose pictures can be swapped, and swaps them when Apply
 * is given a loaded bundle. A part that is unset or destroyed, or whose picture the bundle lacks,
 * is left as it is.
 */
using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>The splash's pictures that the scene bundle replaces once it is loaded: the backdrop and the default cover.</summary>
public sealed class SplashArt
{
    public Image? background;
    public Loading? loading;

    public static SplashArt For(EngineHost host) => host.Singleton(static () => new SplashArt());

    public static void Apply(EngineHost host, AssetBundle bundle)
    {
        var art = For(host);
        // One try covers both swaps: a failure on the backdrop skips the cover, while a failure on
        // the cover leaves the new backdrop in place.
        try
        {
            if (art.background is { IsDestroyed: false } bg && Take(bundle, "Background_Lobby") is { } back)
            {
                bg.Sprite = back;
                bg.Color = new Color(0.55f, 0.55f, 0.6f);
            }
            if (art.loading is { IsDestroyed: false } loading && Take(bundle, "ALBUM") is { } cover) loading.spCover = cover;
        }
        catch (Exception e) when (e is BundleFormatException or InvalidOperationException or ArgumentException)
        {
            host.Log.Warning($"scene bundle art unusable, the splash keeps its own: {e.Message}");
        }
    }

    static Sprite? Take(AssetBundle bundle, string name) => bundle.Contains(name) ? bundle.LoadSprite(name) : null;
}
