/*
 * Keeps each account's results per instrument and builds the rank list from them. Map registers
 * the same set of addresses for each flavour, and the instrument passed to a handler comes from
 * the address, not from the posted fields. Uploads go through ReadWrite, which turns the form into
 * a checked ResultWrite or null; after storing one, the handlers tell s.Ranks to forget that
 * lesson so that later rank lists reflect it. Replies are line based: a status phrase, then one
 * record per line where there is data. Counting a play and asking for ranks work without an
 * account.
 */
using System.Globalization;
using QVPlay.Server.Accounts;
using QVPlay.Server.Hosting;
using QVPlay.Server.Store;
using QVPlay.Server.Wire;

namespace QVPlay.Server.Endpoints;

/// <summary>The account's results rows, their creation and update, play counts and the rank list.</summary>
public static class ResultEndpoints
{
    /// <summary>
    /// Also bounds the size of a rank reply, which is padded to the requested number of places.
    /// </summary>
    public const int MaxRankCount = 100;

    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        foreach (var (instrument, folder) in Flavours.All)
        {
            // For the drum flavour this gives QV/DataBase/Drum/drum, to which each file name is
            // appended.
            var prefix = $"QV/DataBase/{folder}/{instrument}";
            app.MapForm(prefix + "AccountMusicRead.php", Reply.Lines("Error : AccountMusic"), f => ReadAsync(s, instrument, f));
            app.MapForm(prefix + "AccountMusicBasicAdd.php", Reply.Lines("Error : AccountMusicBasic"), f => BasicAddAsync(s, instrument, folder, f));
            app.MapForm(prefix + "AccountMusicAdd.php", Reply.Lines("Error : insert"), f => AddAsync(s, instrument, f));
            app.MapForm(prefix + "AccountMusicUpdate.php", Reply.Lines("Error : insert"), f => UpdateAsync(s, instrument, f));
            app.MapForm(prefix + "AccountMusicResultAdd.php", Reply.Lines("Error : insert"), f => ResultAddAsync(s, instrument, f));
            app.MapForm(prefix + "MusicResultCount.php", Reply.Lines("Error : ResultCount Update"), f => CountAsync(s, instrument, folder, f));
            app.MapForm(prefix + "MusicRankMy.php", Reply.Lines("Error : Music Rank"), f => RankAsync(s, instrument, f));
        }
    }

    /// <summary>
    /// Formats numbers the same way whatever culture the server runs under.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static async Task<string> ReadAsync(ServerServices s, string instrument, FormRequest f)
    {
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        if (account is null) return Reply.Lines("Error : AccountMusic");
        var rows = await s.Store.ReadResultsAsync(account.Id, instrument);
        if (rows.Count == 0) return Reply.Lines("no AccountMusic");
        // Each record starts with the music id, followed by the row's values in the order the
        // store returns them.
        return Reply.Lines("Succesfully AccountMusic!", rows.Select(r => Reply.Record([r.MusicId, .. r.Values.Select(N)])));
    }

    private static async Task<string> BasicAddAsync(ServerServices s, string instrument, string folder, FormRequest f)
    {
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        if (account is null) return Reply.Lines("Error : AccountMusicBasic");
        // The folder's first letter makes the ids: "Piano" gives P0000 and P0001, "Drum" gives
        // D0000 and D0001. They are built here, not posted, so they need no id check.
        var letter = folder[..1];
        var added = await s.Store.AddBasicRowsAsync(account.Id, instrument, [letter + "0000", letter + "0001"]);
        return Reply.Lines(added ? "Succesfully Created AccountMusicBasicList!" : "AccountMusicBasic Chk!");
    }

    private static async Task<string> AddAsync(ServerServices s, string instrument, FormRequest f)
    {
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        var musicId = f.Text("musicid");
        // The format check precedes the lookup, so the lookup never gets a missing or malformed
        // id.
        if (account is null || !InputRules.IsMusicId(musicId) || !await s.Music.IsKnownAsync(instrument, musicId!))
            return Reply.Lines("Error : insert");
        var added = await s.Store.AddResultRowAsync(account.Id, instrument, musicId!);
        return Reply.Lines(added ? "Succesfully Created AccountMusicList!" : "AccountMusic Chk!");
    }

    /// <summary>The four column names and values of an upload, or null when any is missing or out of range.</summary>
    private static ResultWrite? ReadWrite(FormRequest f)
    {
        // The client names the columns it wants written. Only the names Lookup returns go into the
        // ResultWrite, never the posted text, and one unknown name rejects the whole upload.
        var score = ResultColumns.Lookup(f.Text("scoreField"), "score");
        var grade = ResultColumns.Lookup(f.Text("gradeField"), "grade");
        var combo = ResultColumns.Lookup(f.Text("comboField"), "combo");
        var rate = ResultColumns.Lookup(f.Text("rateField"), "rate");
        if (score is null || grade is null || combo is null || rate is null) return null;
        // A missing number matches none of these patterns and is refused like one out of range.
        // Limits are inclusive: grade 8 and rate 100 pass, grade 9 and rate 101 do not. The
        // variables are assigned once all four patterns have matched.
        if (f.Int("score") is not (>= 0 and var scoreValue) || f.Int("grade") is not (>= 0 and <= 8 and var gradeValue)
            || f.Int("combo") is not (>= 0 and var comboValue) || f.Int("rate") is not (>= 0 and <= 100 and var rateValue))
            return null;
        return new ResultWrite(score, grade, combo, rate, scoreValue, gradeValue, comboValue, rateValue);
    }

    private static async Task<string> UpdateAsync(ServerServices s, string instrument, FormRequest f)
    {
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        var musicId = f.Text("musicid");
        var write = ReadWrite(f);
        // An unknown key answers apart from bad values: the game tells "error" from "오류".
        if (account is null) return Reply.Lines("Error : account");
        if (!InputRules.IsMusicId(musicId) || write is null) return Reply.Lines("Error : insert");
        // There is no check that the music is known, unlike in ResultAddAsync; when the store
        // reports that nothing was updated, the answer is "no accountMusic".
        var updated = await s.Store.UpdateResultAsync(account.Id, instrument, musicId!, write);
        // Has to follow the store write: forgetting first would let a rank request in between load
        // the old score again.
        s.Ranks.Forget(instrument, musicId!);
        return Reply.Lines(updated ? "Succesfully AccountMusic Update!" : "no accountMusic");
    }

    private static async Task<string> ResultAddAsync(ServerServices s, string instrument, FormRequest f)
    {
        var account = await s.ActiveAccountAsync(f.Text("accountkey"));
        var musicId = f.Text("musicid");
        var write = ReadWrite(f);
        if (account is null) return Reply.Lines("Error : account");
        if (!InputRules.IsMusicId(musicId) || write is null || !await s.Music.IsKnownAsync(instrument, musicId!))
            return Reply.Lines("Error : insert");
        // The reply does not tell a new row from a changed one.
        await s.Store.UpsertResultAsync(account.Id, instrument, musicId!, write);
        s.Ranks.Forget(instrument, musicId!);
        return Reply.Lines("Succesfully Created AccountMusicResultAddList!");
    }

    private static async Task<string> CountAsync(ServerServices s, string instrument, string folder, FormRequest f)
    {
        var musicId = f.Text("musicid");
        // The posted qv must equal the folder name exactly, including case, so "Piano" is accepted
        // at the piano address and "piano" is not. Difficulty runs from 1 to 6.
        if (f.Text("qv") != folder || !InputRules.IsMusicId(musicId) || f.Int("musicdiff") is not (>= 1 and <= 6 and var difficulty)
            || !await s.Music.IsKnownAsync(instrument, musicId!))
            return Reply.Lines("Error : ResultCount Update");
        await s.Store.CountPlayAsync(instrument, musicId!, difficulty);
        return Reply.Lines("Succesfully ResultCount!");
    }

    private static async Task<string> RankAsync(ServerServices s, string instrument, FormRequest f)
    {
        var musicId = f.Text("musicid");
        // The rank count is refused, not clamped, when it lies outside 1 to 100.
        if (!InputRules.IsMusicId(musicId) || f.Int("musicdiff") is not (>= 1 and <= 6 and var difficulty)
            || f.Int("rankcount") is not (>= 1 and <= MaxRankCount and var count))
            return Reply.Lines("Error : Music Rank");
        // Anyone may ask, so one address gets only so many a second.
        if (!s.RankRequests.TryTake(f.ClientAddress)) return Reply.Lines("Error : Music Rank");
        // Reached only after the field checks and the rate limit, so malformed requests use up
        // none of the address's allowance and refused ones cause no ranking work.
        var top = await s.Ranks.TopAsync(instrument, musicId!, difficulty, count);
        // The key is posted as "account" here, not "accountkey". A missing or unknown one is no
        // error: the list is still sent, with OwnRank.None as the own entry.
        var account = await s.ActiveAccountAsync(f.Text("account"));
        var own = account is null ? OwnRank.None : await s.Ranks.OwnAsync(instrument, musicId!, difficulty, account.Id);
        // Exactly `count` places (empty lines for the missing ones) so the own entry always comes last,
        // with no line feed after it: the game reads the text after the last line feed as that entry.
        var places = Enumerable.Range(0, count)
            .Select(i => i < top.Count ? Reply.Record(N(top[i].Score), N(top[i].Grade), top[i].Nickname) : "");
        // With a count of 3 and two ranked results, places holds two records and one empty string.
        // A place's rank is its position, so its record has score, grade and nickname, while the
        // own entry states its rank and leaves the nickname out. It is appended outside
        // Reply.Lines to stay the unterminated last piece.
        return Reply.Lines("Succesfully Music Rank!", places) + Reply.Record(N(own.Rank), N(own.Score), N(own.Grade));
    }
}
