/*
 * Answers the game's read-only requests for start-up data, songs, language texts and tips. Map
 * binds the addresses, and each handler checks its form fields before it reads the store or the
 * catalogue, then returns a reply text whose first part is a success or failure phrase. The
 * handlers keep no state of their own.
 */
using QVPlay.Server.Hosting;
using QVPlay.Server.Seeding;
using QVPlay.Server.Wire;

namespace QVPlay.Server.Endpoints;

/// <summary>Start-up record, music list, language texts and tips: read-only tables seeded from the content folder.</summary>
public static class CatalogueEndpoints
{
    /// <summary>
    /// The values "mbField" may take. The comparison is exact, so "A_MB" passes and "a_mb" is
    /// refused.
    /// </summary>
    private static readonly string[] SizeColumns = ["A_MB", "I_MB", "P_MB"];

    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapForm("QV/DataBase/qvIni.php", Reply.Lines("Ini fail"), f => StartUpAsync(s, f));
        app.MapForm("QV/DataBase/qvTip.php", Reply.Fields("Tip fail"), f => TipsAsync(s, f));
        // Gives each instrument its own pair of addresses, such as
        // QV/DataBase/Piano/pianoMusicRead.php. The instrument comes from the address, so these
        // handlers need no instrument field.
        foreach (var (instrument, folder) in Flavours.All)
        {
            app.MapForm($"QV/DataBase/{folder}/{instrument}MusicRead.php", Reply.Lines("Error : music list"),
                f => MusicListAsync(s, instrument, f));
            app.MapForm($"QV/DataBase/{folder}/{instrument}Language.php", Reply.Lines("Error : language"),
                f => LanguageAsync(s, instrument, f));
        }
    }

    private static async Task<string> StartUpAsync(ServerServices s, FormRequest f)
    {
        var instrument = f.Text("instrument");
        // A missing field is null and fails these tests as well, which is why the instrument can
        // be used as non-null below.
        if (!Accounts.InputRules.IsInstrument(instrument) || f.Text("platform") is not ("a" or "i" or "p"))
            return Reply.Lines("Ini fail");
        var record = await ContentTables.ReadInitAsync(s.Store, instrument!);
        return Reply.Lines("Succesfully Ini!", record.ReplyLines());
    }

    private static async Task<string> MusicListAsync(ServerServices s, string instrument, FormRequest f)
    {
        // Platforms without a size column send no "mbField"; their size field stays empty. Sent twice, the first counts.
        var column = f.First("mbField");
        if (column is not null && Array.IndexOf(SizeColumns, column) < 0) return Reply.Lines("Error : music list");
        return await s.Catalogue.ReplyAsync(instrument, column);
    }

    private static async Task<string> LanguageAsync(ServerServices s, string instrument, FormRequest f)
    {
        var letter = f.Text("type");
        // Both an unaccepted letter and a language without stored entries end in the same "no
        // language" reply.
        if (!ContentTables.IsLanguage(letter)) return Reply.Lines("no language");
        var entries = await ContentTables.ReadLanguageAsync(s.Store, instrument, letter!);
        if (entries is null) return Reply.Lines("no language");
        return Reply.Lines("Succesfully language!", entries.Select(e => e.Key + "|" + e.Value));
    }

    private static async Task<string> TipsAsync(ServerServices s, FormRequest f)
    {
        var letter = f.Text("type");
        // An unaccepted letter skips the store and gives null, so it shares the failure reply with
        // a missing or empty table.
        var tips = ContentTables.IsLanguage(letter) ? await ContentTables.ReadTipsAsync(s.Store, letter!) : null;
        if (tips is null || tips.Count == 0) return Reply.Fields("Tip fail");
        // Every tip ends with "=", the last one too.
        return Reply.Fields("Succesfully Tip!", string.Concat(tips.Select(t => t + "=")));
    }
}
