using QVPlay.Engine;
using QVPlay.Engine.Bundles;

namespace QVPlay.Game.Content;

/// <summary>Where the scene bundle goes once it has arrived: on <see cref="GM"/>, and into the splash and play art.</summary>
public static class SceneBundleContent
{
    public static void Use(EngineHost host, AssetBundle bundle)
    {
        var gm = GM.For(host);
        if (!ReferenceEquals(gm.sceneAssetBundle, bundle)) gm.sceneAssetBundle?.Unload(false);
        gm.sceneAssetBundle = bundle;
        PlayArtFromBundle.Use(host, bundle);
        SplashArt.Apply(host, bundle);
    }
}
