using System.Collections;

namespace QVPlay.Game.Net;

// The account's results rows, the play counter.
public sealed partial class DB
{
    /// <summary>
    /// Reads the account's rows into <c>GM.listAccountMusic</c>. Success (and "no AccountMusic", which keeps the
    /// list) sends no word. Words: "e0" other status, "e1" unreadable row (rows before it stay), "NetError" network
    /// failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVAccountMusicList(Action<string> action) =>
        Call(ResultsPoint("AccountMusicRead.php", "NetError", "e1"), Form("accountkey", AccountKey), reply =>
        {
            if (reply.StatusHas("no AccountMusic")) return null;
            if (!reply.StatusHas("Succesfully AccountMusic!")) return "e0";
            var list = Gm.listAccountMusic;
            list.Clear();
            foreach (var line in reply.Records()) list.Add(ResultRow.Read(line));
            return null;
        }, action);

    /// <summary>
    /// Creates the two basic rows (no screen uses it). Success empties the list, adds "P0000"/"P0001" (drum
    /// "D0000"/"D0001") with zeros and sends no word. Words: "m2" rows exist, "e0" other status, "e1" unreadable,
    /// "e4" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVAccountMusicBasicAdd(Action<string> action) =>
        Call(ResultsPoint("AccountMusicBasicAdd.php", "e4", "e1"), Form("accountkey", AccountKey), reply =>
        {
            if (reply.StatusHas("AccountMusicBasic Chk!")) return "m2";
            if (!reply.StatusHas("Succesfully Created AccountMusicBasicList!")) return "e0";
            var gm = Gm;
            gm.listAccountMusic.Clear();
            var prefix = gm.app ? "P000" : "D000";
            for (var i = 0; i < 2; i++)
                gm.listAccountMusic.Add(new AccountMusic { musicID = prefix + Text(i), difficulty_grade = new int[6] });
            return null;
        }, action);

    /// <summary>
    /// Creates the account's row for a song (no screen uses it). Words: "AccountMusic Succesfully",
    /// "계정에 뮤직 리스트가 있습니다.." the row exists, "error" other status, "Error2" unreadable, "Error4" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVAccountMusicAdd(string musicId, Action<string> action) =>
        Call(ResultsPoint("AccountMusicAdd.php", "Error4", "Error2"), Form("accountkey", AccountKey, "musicid", musicId), reply =>
        {
            if (reply.StatusHas("AccountMusic Chk!")) return "계정에 뮤직 리스트가 있습니다..";
            return reply.StatusHas("Succesfully Created AccountMusicList!") ? "AccountMusic Succesfully" : "error";
        }, action);

    /// <summary>
    /// Writes four values (score, grade, combo, rate) into the four named columns of the song's row. Words:
    /// "AccountMusic Update Succesfully", "계정에 뮤직 리스트가 없습니다.." no row, "오류" insert error, "error" other
    /// status, "Error2" unreadable, "Error4" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVAccountMusicUpdate(string musicId, string[] field, int[] score, Action<string> action) =>
        Call(ResultsPoint("AccountMusicUpdate.php", "Error4", "Error2"), UploadForm(musicId, field, score), reply =>
        {
            if (reply.StatusHas("no accountMusic")) return "계정에 뮤직 리스트가 없습니다..";
            if (reply.StatusHas("Error : insert")) return "오류";
            return reply.StatusHas("Succesfully AccountMusic Update!") ? "AccountMusic Update Succesfully" : "error";
        }, action);

    /// <summary>
    /// The update with its values one by one (no screen uses it). Words: "AccountMusic Update Succesfully",
    /// "뮤직이 등록되어 있지 않습니다." no row, "error1" other status, "Error2" unreadable, "error4" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVAccountMusicUpdate(string musicId, string scoreField, string gradeField, string comboField, string rateField,
        int score, int grade, int combo, int rate, Action<string> action) =>
        Call(ResultsPoint("AccountMusicUpdate.php", "error4", "Error2"),
            UploadForm(musicId, [scoreField, gradeField, comboField, rateField], [score, grade, combo, rate]), reply =>
            {
                if (reply.StatusHas("no accountMusic")) return "뮤직이 등록되어 있지 않습니다.";
                return reply.StatusHas("Succesfully AccountMusic Update!") ? "AccountMusic Update Succesfully" : "error1";
            }, action);

    /// <summary>
    /// Creates the song's row with four values. Words: "AccountMusic ResultAdd Succesfully", "계정에 뮤직 리스트가
    /// 없습니다..", "오류" insert error, "error" other status, "Error2" unreadable, "Error4" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVAccountMusicResultAdd(string musicId, string[] field, int[] score, Action<string> action) =>
        Call(ResultsPoint("AccountMusicResultAdd.php", "Error4", "Error2"), UploadForm(musicId, field, score), reply =>
        {
            if (reply.StatusHas("no accountMusic")) return "계정에 뮤직 리스트가 없습니다..";
            if (reply.StatusHas("Error : insert")) return "오류";
            return reply.StatusHas("Succesfully Created AccountMusicResultAddList!") ? "AccountMusic ResultAdd Succesfully" : "error";
        }, action);

    /// <summary>Counts one play of the chosen song and difficulty. No words; a network failure logs "Error".</summary>
    public IEnumerator IEServerQVMusicResultCount(string title)
    {
        var gm = Gm;
        var endpoint = ResultsPoint("MusicResultCount.php", "Error", null);
        var form = Form("qv", gm.app ? "Piano" : "Drum", "musictitle", title,
            "musicid", gm.playMusicSelect.musicInfo.musicID ?? "", "musicdiff", Text(gm.playMusicSelect.noteDifficulty));
        // the reply is not acted on; only a network failure leaves a line in the log
        return Call(endpoint, form, static _ => null, word =>
        {
            if (word == "Error") _host.Log.Warning("Error");
        });
    }

    Endpoint ResultsPoint(string name, string? netFail, string? readFail) =>
        new(Endpoint.Flavoured(Gm.app, name), true, netFail, readFail);

    KeyValuePair<string, string>[] UploadForm(string musicId, string[] field, int[] score) =>
        Form("accountkey", AccountKey, "musicid", musicId,
            "scoreField", field[0], "gradeField", field[1], "comboField", field[2], "rateField", field[3],
            "score", Text(score[0]), "grade", Text(score[1]), "combo", Text(score[2]), "rate", Text(score[3]));
}
