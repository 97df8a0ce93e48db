namespace QVPlay.Game.Lobby;

/// <summary>
/// How many of a card's five stars a song's catalogue difficulty lights. A catalogue rating 1 to 5 is shown as it
/// is; a catalogue on a wider scale has its lowest to highest rating spread evenly over one to five stars, so songs
/// of one catalogue differ however it counts.
/// </summary>
public readonly record struct DifficultyStars(int Lowest, int Highest)
{
    public const int Count = 5;

    /// <summary>The range of the ratings above 0 in <paramref name="catalogue"/>.</summary>
    public static DifficultyStars Of(IEnumerable<MusicInfo> catalogue)
    {
        int low = int.MaxValue, high = 0;
        foreach (var s in catalogue)
        {
            if (s.difficulty == 0) continue;
            low = Math.Min(low, s.difficulty);
            high = Math.Max(high, s.difficulty);
        }
        return high == 0 ? new DifficultyStars(1, Count) : new DifficultyStars(low, high);
    }

    /// <summary>Stars for <paramref name="difficulty"/>: 0 for no rating, else 1 to 5.</summary>
    public int Stars(int difficulty)
    {
        if (difficulty <= 0) return 0;
        if (Lowest >= 1 && Highest <= Count) return Math.Min(difficulty, Count);
        if (Highest <= Lowest) return (Count + 1) / 2;
        var share = (Math.Clamp(difficulty, Lowest, Highest) - Lowest) / (double)(Highest - Lowest);
        return 1 + (int)Math.Round(share * (Count - 1), MidpointRounding.AwayFromZero);
    }
}
