using System.Collections;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Bundles;

namespace QVPlay.Game.Net;

/// <summary>The tip list of the loading screen (its <c>AssetDataLoad.TipText</c> runs this task).</summary>
public static class TipText
{
    static readonly Endpoint Point = new("QV/DataBase/qvTip.php", false, null, null);

    /// <summary>
    /// Waits until the bundle cache is ready, then fills <c>GM.stringTip</c> from "tip=tip=…tip=". Sends no words: any
    /// failure leaves the tips as they were.
    /// </summary>
    public static IEnumerator Load(EngineHost host, StringBuilder url)
    {
        while (host.TryGetService<BundleCache>(out var cache) && !cache.IsReady) yield return null;
        var gm = GM.For(host);
        yield return ServerCall.Run(host, url, Point, ServerCall.Form("type", ServerCall.LanguageLetter(gm)), reply =>
        {
            if (reply.StatusHas("Tip fail") || !reply.StatusHas("Succesfully Tip!")) return null;
            var tips = reply.Part(2);
            var end = tips.LastIndexOf('=');
            if (end < 0) throw new ReplyReadException("the tip list has no '='");
            gm.stringTip = tips[..end].Split('=');
            return null;
        }, null);
    }
}
