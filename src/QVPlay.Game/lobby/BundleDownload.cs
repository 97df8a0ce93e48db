using System.Collections;
using QVPlay.Engine;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Web;

namespace QVPlay.Game.Lobby;

/// <summary>
/// One versioned bundle of the lobby (a cover, a preview): waits for the bundle cache, fetches, reports progress,
/// and gives up after a time limit. The request is abandoned when the task is stopped.
/// </summary>
public sealed class BundleDownload
{
    /// <summary>The finished request; null when the time limit passed first.</summary>
    public WebRequest? request;

    /// <summary>The bundle, when the request brought one.</summary>
    public AssetBundle? Bundle => request is { IsNetworkError: false, IsHttpError: false, IsDataError: false } r ? r.Bundle : null;

    public string Error => request?.Error ?? "no answer in time";

    /// <summary>Frame task: fetches <paramref name="url"/> at <paramref name="version"/> into <see cref="request"/>.</summary>
    public IEnumerator Run(EngineHost host, string url, uint version, float timeLimit = float.PositiveInfinity, Action<float>? progress = null)
    {
        request = null;
        while (host.TryGetService<BundleCache>(out var cache) && !cache.IsReady) yield return null;
        var running = LobbyNet.Web(host).GetBundle(url, version);
        var timer = 0f;
        try
        {
            while (!running.IsDone)
            {
                progress?.Invoke(running.Progress);
                timer += host.Time.UnscaledDeltaTime;
                if (timer > timeLimit) yield break;
                yield return null;
            }
        }
        finally
        {
            running.Abort();
        }
        request = running;
    }
}
