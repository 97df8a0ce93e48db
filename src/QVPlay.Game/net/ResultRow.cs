namespace QVPlay.Game.Net;

/// <summary>One results row of the account music list: id, then six scores, grades, combos and rates.</summary>
public static class ResultRow
{
    public static AccountMusic Read(string line)
    {
        var f = line.Split('|');
        if (f.Length < 25) throw new ReplyReadException($"a results row has {f.Length} fields, 25 are needed");
        var row = new AccountMusic { musicID = f[0].Trim() };
        for (var d = 0; d < 6; d++)
        {
            row.difficulty_score[d] = ReplyValue.Int(f[1 + d].Trim());
            row.difficulty_grade[d] = ReplyValue.Int(f[7 + d].Trim());
            row.difficulty_combo[d] = ReplyValue.Int(f[13 + d].Trim());
            row.difficulty_rate[d] = ReplyValue.Int(f[19 + d].Trim());
        }
        return row;
    }
}
