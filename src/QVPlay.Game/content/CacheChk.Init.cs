using System.Collections;

namespace QVPlay.Game.Content;

// The start-up request: the server's versions and flags into GM.init and GM.lessonAvailableNo.
public sealed partial class CacheChk
{
    static readonly Endpoint InitPoint = new("QV/DataBase/qvIni.php", true, "initNetError", "initNetError");

    /// <summary>
    /// Posts the start-up request and stores the versions. Words: "initSuccess", "initNetError" (network failure,
    /// "Ini fail", other status, unreadable reply: what was stored before stays), "NoAnswer" for a reply without success.
    /// A clear-cache flag of 1 runs the clear-cache operation before anything is stored.
    /// </summary>
    public IEnumerator CacheChkInit(Action<string> action)
    {
        var gm = Gm;
        var form = ServerCall.Form("instrument", gm.app ? "piano" : "drum", "platform", GM.GetPlatform());
        return ServerCall.Run(_host, url, InitPoint, form, reply =>
        {
            if (reply.StatusHas("Ini fail") || !reply.StatusHas("Succesfully Ini!")) return "initNetError";
            if (reply.Int(7) == 1)
            {
                _host.Log.Info("the server asks for the cache to be cleared");
                CacheClear(_host);
            }
            gm.init.scene_ver = reply.Byte(2);
            gm.init.language_ver = reply.Byte(3);
            gm.init.update_ver = reply.Byte(4);
            gm.init.study_ver = StudyVersions(reply.Part(5));
            gm.init.system = reply.Byte(6);
            gm.init.notics = reply.Byte(8);
            gm.init.tutorial = reply.Byte(9);
            gm.init.urgent = reply.Byte(10);
            gm.init.data_type = reply.Byte(11);
            gm.init.sprite_type = reply.Byte(12);
            gm.init.homePage = reply.Part(15).Trim();
            gm.lessonAvailableNo = reply.Int(14);
            return "initSuccess";
        }, action);
    }

    /// <summary>One version per "|" item: an empty item is 0, any other is read from its fourth character on.</summary>
    static byte[] StudyVersions(string line)
    {
        var items = line.Split('|');
        var versions = new byte[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Length == 0) continue;
            if (items[i].Length <= 3) throw new ReplyReadException($"study version '{items[i]}' has no number after its prefix");
            versions[i] = ReplyValue.Byte(items[i][3..]);
        }
        return versions;
    }
}
