using System.Collections;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Startup;

/// <summary>Fetches what the server's notice folder holds: the notice, tutorial and information images and the store address.</summary>
public static class Notice
{
    /// <summary>The notice folder of the flavour, on the chosen server.</summary>
    public static string Folder(GM gm) => gm.app ? "QV/Notice/Piano/" : "QV/Notice/Drum/";

    /// <summary>The address of an image: name, then the language letter, then ".png".</summary>
    public static string ImageUrl(GM gm, string name) =>
        ServerAddress.Of(gm.url, Folder(gm) + name + gm.languageStr[Math.Clamp(gm.language, 0, gm.languageStr.Length - 1)] + ".png");

    /// <summary>Image names by flavour: "QVP…" for the piano, "QVD…" for the drum.</summary>
    public static string Name(GM gm, string rest) => (gm.app ? "QVP" : "QVD") + rest;

    /// <summary>A notice image is given up (as a network failure) after this many seconds of frames.</summary>
    public const float ImageTimeLimit = 20f;

    /// <summary>
    /// Fetches one image into <paramref name="img"/>; <paramref name="action"/> gets 1 on success and 0 when the reply
    /// held no image. A network or HTTP error is logged and reported to <paramref name="failed"/> only.
    /// </summary>
    public static IEnumerator NoticeImg(EngineHost host, string name, Image? img, Action<int>? action, Action? failed = null)
    {
        while (!SplashServices.CacheReady(host)) yield return null;
        var gm = GM.For(host);
        var url = ImageUrl(gm, name);
        var request = ServerCall.Web(host).GetTexture(url);
        var waited = 0f;
        try
        {
            while (!request.IsDone)
            {
                waited += host.Time.UnscaledDeltaTime;
                if (waited > ImageTimeLimit)
                {
                    host.Log.Warning($"notice image {name}: not in after {ImageTimeLimit} s");
                    failed?.Invoke();
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            request.Abort();
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            host.Log.Warning($"notice image {name}: {request.Error}");
            failed?.Invoke();
            yield break;
        }
        if (request.Texture is not { } texture)
        {
            host.Log.Warning($"notice image {name}: the reply held no image ({request.Error})");
            action?.Invoke(0);
            yield break;
        }
        if (img != null) img.Sprite = Sprite.FromTexture(texture, name, 1f);
        action?.Invoke(1);
    }

    /// <summary>
    /// Fetches the store address file and passes this platform's line to <paramref name="action"/>; a file that cannot
    /// be fetched or has no usable address for this platform calls <paramref name="missing"/> instead.
    /// </summary>
    public static IEnumerator VerUpdateUrlText(EngineHost host, Action<string> action, Action? missing = null)
    {
        while (!SplashServices.CacheReady(host)) yield return null;
        var gm = GM.For(host);
        var request = ServerCall.Web(host).GetText(ServerAddress.Of(gm.url, UpdateUrl.FilePath(gm.app)));
        try
        {
            while (!request.IsDone) yield return null;
        }
        finally
        {
            request.Abort();
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            host.Log.Warning($"update: the store address could not be fetched: {request.Error}");
            missing?.Invoke();
            yield break;
        }
        yield return Wait.EndOfFrame;
        var address = UpdateUrl.Pick(request.Text);
        if (address == null)
        {
            host.Log.Warning($"update: the store address file has no http(s) address on line {UpdateUrl.DesktopLine + 1}");
            missing?.Invoke();
            yield break;
        }
        action(address);
    }
}
