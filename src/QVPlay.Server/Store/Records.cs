namespace QVPlay.Server.Store;

public sealed record AccountRecord(long Id, string Email, string Nickname, string PasswordHash, string Logo, bool Manager);

public sealed record NewAccount(string Email, string Nickname, string PasswordHash, string Logo);

public enum SignUpOutcome { Created, EmailTaken, NicknameTaken }

public enum SessionState { Active = 0, Superseded = 1, Ended = 2 }

public sealed record SessionLookup(AccountRecord Account, string Device, SessionState State, DateTimeOffset LastUsed);

/// <summary>One account's best results for one song: 6 scores, 6 grades, 6 combos, 6 rates.</summary>
public sealed record ResultRow(string MusicId, int[] Values);

/// <summary>Four checked column names and the values to write into them.</summary>
public sealed record ResultWrite(string ScoreColumn, string GradeColumn, string ComboColumn, string RateColumn,
    int Score, int Grade, int Combo, int Rate);

public sealed record RankEntry(int Score, int Grade, string Nickname);

/// <summary>The asking account's place in a rank list (rank 0 when it has no result).</summary>
public sealed record OwnRank(int Rank, int Score, int Grade)
{
    public static readonly OwnRank None = new(0, 0, 8);
}
