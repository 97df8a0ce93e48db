using System.Collections;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Web;

namespace QVPlay.Game.Content;

// The language pack (localized images and the font) and the language texts.
public sealed partial class CacheChk
{
    /// <summary>The pack download is given up after this many seconds of frames while it runs.</summary>
    public const float LanguagePackTimeLimit = 20f;

    /// <summary>
    /// Downloads the language pack of the current language (version <c>GM.init.language_ver</c>) into
    /// <c>GM.languageImage</c> and <c>GM.languageFont</c>. <paramref name="actionLoading"/> gets the progress each frame
    /// and 1 at the end. Words: "langImageSuccess", "langImageNetError" (network failure, 20 s passed, or no bundle:
    /// then the images are emptied and the font kept).
    /// </summary>
    public IEnumerator LanguageImageLoad(Action<float>? actionLoading, Action<string> action)
    {
        var gm = Gm;
        var letter = ServerCall.LanguageLetter(gm);
        url.Clear();
        ServerAddress.AppendHost(url, gm.url).Append(gm.app ? "QV/Language/Piano/language_pack_piano_" : "QV/Language/Drum/language_pack_drum_")
            .Append(letter).Append("_1.").Append(GM.GetPlatform());
        var request = ServerCall.Web(_host).GetBundle(url.ToString(), gm.init.language_ver);
        var timer = 0f;
        var finished = false;
        try
        {
            while (!request.IsDone)
            {
                actionLoading?.Invoke(request.Progress);
                timer += _host.Time.UnscaledDeltaTime;
                if (timer > LanguagePackTimeLimit)
                {
                    _host.Log.Warning($"language pack {letter}: no bundle after {LanguagePackTimeLimit} s");
                    Report("langImageNetError", action);
                    yield break;
                }
                yield return null;
            }
            finished = true;
        }
        finally
        {
            if (!finished) Abandon(request);
        }
        actionLoading?.Invoke(1f);
        if (request.IsNetworkError || request.IsHttpError)
        {
            _host.Log.Warning($"language pack {letter}: {request.Error}");
            Report("langImageNetError", action);
            yield break;
        }
        // A reply without a bundle still empties the pictures of the language before.
        gm.languageImage.Clear();
        var bundle = request.Bundle;
        if (bundle == null)
        {
            _host.Log.Warning($"language pack {letter}: no bundle in the reply ({request.Error})");
            Report("langImageNetError", action);
            yield break;
        }
        var images = bundle.LoadAssetAsync(LanguagePackContent.ImagesName(letter));
        var font = bundle.LoadAssetAsync(LanguagePackContent.FontName(letter));
        yield return images;
        yield return font;
        LanguagePackContent.Use(gm, SpritesOf(images.Asset), font.Asset as Font);
        if (font.Error.Length > 0)
            _host.Log.Warning($"language pack {letter}: font refused, the shipped fonts are used ({font.Error})");
        // what was taken from it stays usable
        bundle.Unload(false);
        Report("langImageSuccess", action);
    }

    /// <summary>
    /// Reads the texts of the current language into <c>GM.languageText</c>. Words: "langTextSuccess",
    /// "langTextNotList" (no texts for the language; the table is kept), "langTextNetError" (network failure, other
    /// status, unreadable reply or a key given twice: pairs added before it stay), "NoAnswer".
    /// </summary>
    public IEnumerator LanguageTextLoad(Action<string> action)
    {
        var gm = Gm;
        var endpoint = new Endpoint(Endpoint.Flavoured(gm.app, "Language.php"), true, "langTextNetError", "langTextNetError");
        return ServerCall.Run(_host, url, endpoint, ServerCall.Form("type", ServerCall.LanguageLetter(gm)), reply =>
        {
            if (reply.StatusHas("no language")) return "langTextNotList";
            if (!reply.StatusHas("Succesfully language!")) return "langTextNetError";
            gm.languageText ??= new Dictionary<string, string>();
            gm.languageText.Clear();
            for (var i = 2; i < reply.Count; i++)
            {
                var f = reply.Part(i).Split('|');
                if (f.Length < 2) continue;
                if (!gm.languageText.TryAdd(f[0], f[1])) throw new ReplyReadException($"language key '{f[0]}' is given twice");
            }
            return "langTextSuccess";
        }, action);
    }

    static IEnumerable<Sprite> SpritesOf(object? asset) => asset switch
    {
        Sprite[] sprites => sprites,
        Sprite one => new[] { one },
        _ => Array.Empty<Sprite>(),
    };

    void Report(string word, Action<string> action)
    {
        _host.Log.Info($"language pack: {word}");
        action(word);
    }

    // a request no longer wanted is stopped; a bundle that arrived meanwhile is closed
    static void Abandon(WebRequest request)
    {
        request.Abort();
        if (request.IsDone) request.Bundle?.Unload(false);
    }
}
