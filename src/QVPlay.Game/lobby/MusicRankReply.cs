using System.Globalization;

namespace QVPlay.Game.Lobby;

/// <summary>The song choice's reading of a rank-list reply: up to three ranked rows and the player's own rank.</summary>
public sealed class MusicRankReply
{
    public readonly record struct Row(int Score, int Grade, string NickName);

    /// <summary>Rows 1 to 3; null where a row stays as reset.</summary>
    public Row?[] rows = new Row?[3];

    /// <summary>The player's rank, or 0 when none is shown.</summary>
    public int myRank;

    /// <summary>
    /// Reads the lines of a rank list (line 0 the outcome, line 1 the status, then the places, last the player's own).
    /// A field that is no number ends the reading there.
    /// </summary>
    public static MusicRankReply Read(IReadOnlyList<string> lines, bool hasOwnResult)
    {
        var reply = new MusicRankReply();
        for (var r = 0; r < 3; r++)
        {
            var at = r + 2;
            if (at >= lines.Count) return reply;
            var line = lines[at];
            if (line.Length == 0) continue;
            var f = line.Split('|');
            if (f.Length < 2) continue;
            if (!Int(f[0], out var score)) return reply;
            if (score <= 0) continue;
            if (!Int(f[1], out var grade)) return reply;
            if (f.Length < 3) return reply;
            reply.rows[r] = new Row(score, grade, f[2].Trim());
        }
        var own = lines[^1].Split('|');
        if (!Int(own[0], out var rank)) return reply;
        if (rank != 0 && hasOwnResult) reply.myRank = rank;
        return reply;
    }

    static bool Int(string s, out int value) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Thousands separators, at least one digit ("##,##0").</summary>
    public static string Number(int value) => value.ToString("##,##0", CultureInfo.InvariantCulture);
}
