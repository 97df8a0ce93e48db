using System.Collections;
using System.Text;
using QVPlay.Engine;
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Net;

/// <summary>
/// The rank-list request of the song choice (3 places) and the result screen (10 places). The caller reads the
/// rows from the lines it is handed: lines 2 onward are the places, the last line the account's own entry.
/// </summary>
public static class MusicRank
{
    public const string Phrase = "Succesfully Music Rank!";

    /// <summary>
    /// Fetches the top <paramref name="rankCount"/> of a song and difficulty. On a rank list, <paramref name="ranked"/>
    /// gets the reply's lines and no word is sent. Words: "e3" network failure or no success, "e2" no rank list.
    /// </summary>
    /// <param name="timeLimit">Seconds before a silent server counts as a network failure (the song choice gives up after 15).</param>
    public static IEnumerator IEServerQVMusicRank(EngineHost host, StringBuilder url, string musicId, int difficulty, int rankCount,
        Action<ServerReply> ranked, Action<string>? action, float timeLimit = ServerCall.TimeLimitSeconds)
    {
        var gm = GM.For(host);
        var endpoint = new Endpoint(Endpoint.Flavoured(gm.app, "MusicRankMy.php"), true, "e3", "e2");
        var form = ServerCall.Form("musicid", musicId, "musicdiff", Text(difficulty), "rankcount", Text(rankCount),
            "account", host.GetService<IPreferences>().GetString(PrefKeys.AccountKey));
        return ServerCall.Run(host, url, endpoint, form, reply =>
        {
            if (!reply.StatusHas(Phrase)) return "e2";
            ranked(reply);
            return null;
        }, word => action?.Invoke(word == ServerCall.NoAnswer ? "e3" : word), timeLimit: timeLimit);
    }

    static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
