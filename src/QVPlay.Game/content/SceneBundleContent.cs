using QVPlay.Engine;
using QVPlay.Engine.Bundles;

namespace QVPlay.Game.Content;

/// <summary>
/// Where the scene bundle goes once it has arrived: on <see cref="GM"/>, into the splash and play art, and the lobby's
/// art decoded beside the splash.
/// </summary>
public static class SceneBundleContent
{
    /// <returns>The lobby art's decoding, which runs on by itself.</returns>
    public static Task Use(EngineHost host, AssetBundle bundle)
    {
        var gm = GM.For(host);
        if (!ReferenceEquals(gm.sceneAssetBundle, bundle)) gm.sceneAssetBundle?.Unload(false);
        gm.sceneAssetBundle = bundle;
        PlayArtFromBundle.Use(host, bundle);
        SplashArt.Apply(host, bundle);
        return LobbyArt.Prepare(bundle);
    }
}
