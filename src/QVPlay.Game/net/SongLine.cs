namespace QVPlay.Game.Net;

/// <summary>One line of the music list: 21 or more fields split on "|".</summary>
public static class SongLine
{
    /// <summary>A song released fewer than this many whole days ago is new.</summary>
    public const int NewForDays = 40;

    /// <summary>The song of <paramref name="line"/>; throws <see cref="ReplyReadException"/> for a line that does not read.</summary>
    public static MusicInfo Read(string line, DateTime now)
    {
        var f = line.Split('|');
        if (f.Length < 21) throw new ReplyReadException($"a song line has {f.Length} fields, 21 are needed");
        var level = new int[6];
        for (var i = 0; i < 6; i++) level[i] = ReplyValue.Int(f[3 + i].Trim());
        var date = ReleaseDate(f[13]);
        // cut toward zero: a date in the future counts as new
        var age = (int)(now - date).TotalDays;
        return new MusicInfo
        {
            musicID = f[0],
            title = f[1],
            artists = f[2],
            level = level,
            category1 = ReplyValue.Int(f[9].Trim()),
            category2 = ReplyValue.Int(f[10].Trim()),
            bpm = ReplyValue.Int(f[11].Trim()),
            date = f[13].Trim(),
            ver = ReplyValue.Byte(f[14].Trim()),
            pl_ver = ReplyValue.Byte(f[15].Trim()),
            mb = f[16],
            comment = f[18],
            cover_ver = ReplyValue.Byte(f[19].Trim()),
            difficulty = ReplyValue.Byte(f[20]),
            new_music = age < NewForDays,
        };
    }

    /// <summary>
    /// Adds the song of each line to <paramref name="list"/> in order; a line that does not read throws, the songs
    /// before it staying.
    /// </summary>
    public static void ReadAll(List<MusicInfo> list, IEnumerable<string> lines, DateTime now)
    {
        foreach (var line in lines) list.Add(Read(line, now));
    }

    static DateTime ReleaseDate(string text)
    {
        var parts = text.Split('/');
        if (parts.Length < 3) throw new ReplyReadException($"release date '{text}' is not year/month/day");
        int year = ReplyValue.Int(parts[0].Trim()), month = ReplyValue.Int(parts[1].Trim()), day = ReplyValue.Int(parts[2].Trim());
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            throw new ReplyReadException($"release date '{text}' is not a date");
        return new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Local);
    }
}
