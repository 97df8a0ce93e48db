/*
 * Works as a single frame task: check the id, download the bundle, read the clip, play it. A run
 * that reaches its end calls action once, with one of the three words declared here, so the caller
 * can tell a failed download from a bundle without a clip.
 */
using System.Collections;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Audio;

namespace QVPlay.Game.Lobby;

/// <summary>Fetches a song's short preview bundle (versioned by its pre-listening version) and plays it.</summary>
public static class MusicDataDownload
{
    public const string Success = "audio Succesfully";
    public const string DownloadFailed = "e0";
    public const string NoClip = "e1";

    /// <summary>Frame task: downloads the preview of <paramref name="id"/>, puts it into <paramref name="audioSource"/> and plays it.</summary>
    public static IEnumerator AssetBundlePreListening(EngineHost host, string id, AudioSource audioSource, Action<float>? progress, Action<string> action)
    {
        var gm = GM.For(host);
        // The id becomes part of the address and of the asset name, so it is checked before either
        // is built.
        if (!SongId.IsPlainName(id))
        {
            action(DownloadFailed);
            yield break;
        }
        var version = gm.listMusicInfo.Find(s => s.musicID == id).pl_ver;
        var url = LobbyNet.AppendHost(new StringBuilder(), gm).Append("QV/PreListening/").Append(gm.app ? "Piano/" : "Drum/")
            .Append(id.ToLowerInvariant()).Append(".pre.").Append(GM.GetPlatform()).ToString();
        var download = new BundleDownload();
        yield return download.Run(host, url, version, progress: progress);
        // Reported after a failed download too, so a progress display fills up either way.
        progress?.Invoke(1f);
        var bundle = download.Bundle;
        if (bundle == null)
        {
            host.Log.Info($"preview {id}: {download.Error}");
            action(DownloadFailed);
            yield break;
        }
        // The address has the id in lower case, the asset keeps its own case: AB1 is fetched as
        // ab1 but read as AB1_p.ogg.
        var load = bundle.LoadAssetAsync(id + "_p.ogg");
        yield return load;
        if (load.Asset is not AudioClip clip)
        {
            // Otherwise the source would keep an earlier song's clip.
            audioSource.Clip = null;
            bundle.Unload(false);
            action(NoClip);
            yield break;
        }
        audioSource.Clip = clip;
        audioSource.Play();
        bundle.Unload(false);
        action(Success);
    }
}
