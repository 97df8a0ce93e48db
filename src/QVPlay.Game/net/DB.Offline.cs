using System.Text;
using QVPlay.Engine.Json;

namespace QVPlay.Game.Net;

// The staff offline mode's copies of account, catalogue, results and start-up record in the preference store.
public sealed partial class DB
{
    /// <summary>The start-up record text always carries this many lesson-book versions.</summary>
    public const int SavedStudyVersions = 19;

    /// <summary>Stores <c>GM.listAccountMusic</c> under the flavour's results key.</summary>
    public void ResultJsonSave() =>
        Prefs.SetString(PrefKeys.AccountMusicListSave(Gm.app), JsonText.ToJson(new JsonAccountMusicList { AccountMusicList = Gm.listAccountMusic }, true));

    /// <summary>Stores the account, the catalogue, the results and the start-up record for the offline mode.</summary>
    public void AccountMusicListJsonSave()
    {
        var gm = Gm;
        Prefs.SetString(PrefKeys.AccountSave, JsonText.ToJson(gm.account, true));
        Prefs.SetString(PrefKeys.MusicListSave(gm.app), JsonText.ToJson(new JsonMusicList { MusicInfoList = gm.listMusicInfo }, true));
        ResultJsonSave();
        Prefs.SetString(PrefKeys.InitSave(gm.app), InitText(gm.init));
    }

    /// <summary>Reads back what <see cref="AccountMusicListJsonSave"/> stored; a missing, empty or unreadable copy is skipped (logged).</summary>
    public void AccountMusicListJsonLoad()
    {
        var gm = Gm;
        if (Stored(PrefKeys.AccountSave) is { } account && Read<Account>(PrefKeys.AccountSave, account, out var a)) gm.account = a;
        if (Stored(PrefKeys.MusicListSave(gm.app)) is { } songs && Read<JsonMusicList>(PrefKeys.MusicListSave(gm.app), songs, out var m) && m?.MusicInfoList != null)
            gm.listMusicInfo = m.MusicInfoList;
        if (Stored(PrefKeys.AccountMusicListSave(gm.app)) is { } rows && Read<JsonAccountMusicList>(PrefKeys.AccountMusicListSave(gm.app), rows, out var r) && r?.AccountMusicList != null)
            gm.listAccountMusic = r.AccountMusicList;
        if (Stored(PrefKeys.InitSave(gm.app)) is { } init) LoadInitText(gm, init);
    }

    /// <summary>scene_ver|update_ver|study_ver[0]|…|study_ver[18]|system, 22 numbers; missing book versions are 0.</summary>
    public static string InitText(Init init)
    {
        var text = new StringBuilder();
        text.Append(init.scene_ver).Append('|').Append(init.update_ver).Append('|');
        for (var i = 0; i < SavedStudyVersions; i++)
            text.Append(init.study_ver is { } v && i < v.Length ? v[i] : 0).Append('|');
        return text.Append(init.system).ToString();
    }

    void LoadInitText(GM gm, string text)
    {
        var f = text.Split('|');
        try
        {
            if (f.Length < SavedStudyVersions + 3) throw new ReplyReadException($"{f.Length} fields, {SavedStudyVersions + 3} expected");
            gm.init.scene_ver = ReplyValue.Byte(f[0]);
            gm.init.update_ver = ReplyValue.Byte(f[1]);
            // written in place; a record with room for fewer books is widened to hold them all
            if (gm.init.study_ver is not { Length: >= SavedStudyVersions })
            {
                var wider = new byte[SavedStudyVersions];
                gm.init.study_ver?.CopyTo(wider, 0);
                gm.init.study_ver = wider;
            }
            for (var i = 0; i < SavedStudyVersions; i++) gm.init.study_ver[i] = ReplyValue.Byte(f[2 + i]);
            gm.init.system = ReplyValue.Byte(f[2 + SavedStudyVersions]);
        }
        catch (ReplyReadException e)
        {
            _host.Log.Warning($"stored start-up record unreadable, left as it was: {e.Message}");
        }
    }

    string? Stored(string key) => Prefs.GetString(key) is { Length: > 0 } text ? text : null;

    bool Read<T>(string key, string json, out T? value)
    {
        if (JsonText.TryFromJson(json, out value)) return true;
        _host.Log.Warning($"stored {key} unreadable, skipped");
        return false;
    }
}
