using System.Collections;
using QVPlay.Engine;

namespace QVPlay.Game.Startup;

/// <summary>The loading screen's two downloads that are not database requests: the scene bundle and the tips.</summary>
public sealed class AssetDataLoad
{
    readonly SM _owner;
    readonly System.Text.StringBuilder _url = new();

    public AssetDataLoad(SM owner) => _owner = owner;

    EngineHost Host => _owner.Host;

    /// <summary>The scene bundle download is given up (a network failure) after this many seconds of frames.</summary>
    public const float SceneBundleTimeLimit = 180f;

    /// <summary>The scene bundle's address for the running flavour.</summary>
    public static string SceneBundlePath(GM gm) => "QV/SceneData/qvplay_" + (gm.app ? "piano" : "drum") + "_scene_2." + GM.GetPlatform();

    /// <summary>
    /// Fetches the scene bundle: <paramref name="download"/> gets the progress; <paramref name="action"/> gets
    /// "SceneSuccesfully" when the scenes are built in, "NetError" on failure. With <paramref name="user"/> the bundle
    /// is only brought into the cache.
    /// </summary>
    public IEnumerator AssetSceneLoading(Action<float> download, Action<string> action, bool user)
    {
        var gm = GM.For(Host);
        if (gm.SceneLoad)
        {
            action("SceneSuccesfully");
            yield break;
        }
        while (!SplashServices.CacheReady(Host)) yield return null;
        var request = ServerCall.Web(Host).GetBundle(ServerAddress.Of(gm.url, SceneBundlePath(gm)), gm.init.scene_ver);
        var waited = 0f;
        try
        {
            while (!request.IsDone)
            {
                download(request.Progress);
                waited += Host.Time.UnscaledDeltaTime;
                if (waited > SceneBundleTimeLimit)
                {
                    Host.Log.Warning($"scene bundle: not in after {SceneBundleTimeLimit} s");
                    action("NetError");
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            request.Abort();
        }
        download(1f);
        if (request.IsNetworkError || request.IsHttpError || request.IsDataError || request.Bundle == null)
        {
            Host.Log.Warning($"scene bundle: {request.Error}");
            action("NetError");
            yield break;
        }
        if (user)
        {
            request.Bundle.Unload(true);
            yield break;
        }
        // The splash's own art and the play art come from the new bundle from here on.
        _ = SceneBundleContent.Use(Host, request.Bundle);
        yield return null;
    }

    /// <summary>Fills <c>GM.stringTip</c> from the tip request; any failure keeps the tips there were.</summary>
    public IEnumerator TipText() => QVPlay.Game.Net.TipText.Load(Host, _url);
}
