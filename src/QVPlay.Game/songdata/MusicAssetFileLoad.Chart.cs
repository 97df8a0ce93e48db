namespace QVPlay.Game.SongData;

// Reading chart and lyrics text.
public partial class MusicAssetFileLoad
{
    /// <summary>
    /// Parses a chart's whole text into the chart header of <see cref="GM.playMusicSelect"/>, the sorted notes and the
    /// per-track arrays. False after reporting "e1" on a format error; nothing is written then.
    /// </summary>
    public bool DataCallback(string midiData)
    {
        var gm = GM.For(Host);
        if (gm.init.system != 0) return true;

        tempNoteClass.Clear();
        var tracks = gm.app ? ChartParser.PianoTracks : ChartParser.DrumTracks;
        if (!ChartParser.TryParse(midiData, gm.app, tempNoteClass, Host.Log, out var header, out var error)
            || (error = SortedNotesProblem(tracks)) is not null)
        {
            tempNoteClass.Clear();
            Host.Log.Warning($"chart format error: {error}");
            action?.Invoke("e1");
            return false;
        }

        gm.playMusicSelect.totalPlayTime = header.totalPlayTime;
        gm.playMusicSelect.noteCountTime = header.noteCountTime;
        gm.playMusicSelect.noteSpriteStartTime = header.noteSpriteStartTime;
        gm.playMusicSelect.totalNumberJoint = header.totalNumberJoint;
        gm.playMusicSelect.totalNumberNote = header.totalNumberNote;
        gm.playMusicSelect.jointTickTime = header.jointTickTime;

        gm.playerMusicData.noteClass = tempNoteClass.ToArray();
        gm.playerMusicData.noteTrack = ChartParser.BuildTracks(gm.playerMusicData.noteClass, tracks);
        tempNoteClass.Clear();
        return true;
    }

    /// <summary>Sorts the working list by time; what makes the notes unplayable, or null.</summary>
    string? SortedNotesProblem(int tracks)
    {
        tempNoteClass.Sort(static (a, b) => a.noteTime.CompareTo(b.noteTime));
        return ChartLimits.CrowdedInstant(tempNoteClass, tracks);
    }

    /// <summary>
    /// Chart and lyrics text are refused unread past the chart limit (they are ASCII, a byte a character), so a huge
    /// entry costs nothing but its log line.
    /// </summary>
    bool TooLargeText(long bytes, string name)
    {
        if (bytes <= ChartLimits.MaxChartChars) return false;
        Host.Log.Warning($"song text '{name}' of {bytes} bytes is larger than allowed ({ChartLimits.MaxChartChars}); not read");
        return true;
    }

    /// <summary>A chart file too large to take is refused as a chart that does not parse.</summary>
    void RefuseChart(string why)
    {
        Host.Log.Warning($"chart format error: {why}");
        action?.Invoke("e1");
    }

    /// <summary>Reads a lyrics file taken from the device folder.</summary>
    public void LyricsDevice(string text) => SetLyrics(text, fromDevice: true);

    /// <summary>Reads a lyrics asset taken from a song bundle.</summary>
    public void LyricsBundle(string text) => SetLyrics(text, fromDevice: false);

    void SetLyrics(string text, bool fromDevice)
    {
        var gm = GM.For(Host);
        LyricsParser.Parse(text, fromDevice, Host.Log, out gm.playerMusicData.musicDataLyricsTime, out gm.playerMusicData.musicDataLyrics);
    }
}
