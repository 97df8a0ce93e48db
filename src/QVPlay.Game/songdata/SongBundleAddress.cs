using System.Text;

namespace QVPlay.Game.SongData;

/// <summary>Where a song's bundle is on the server and which version of it is wanted, by play mode and lesson book.</summary>
internal static class SongBundleAddress
{
    public static void AppendUrl(StringBuilder sb, GM gm, string id)
    {
        ServerAddress.AppendHost(sb, gm.url).Append("QV/MusicData/").Append(gm.app ? "Piano/" : "Drum/");
        switch (gm.musicListMode)
        {
            case GM.MusicListMode.Arcade or GM.MusicListMode.Practice:
                sb.Append(id);
                break;
            case GM.MusicListMode.Study or GM.MusicListMode.StudyPractice:
                sb.Append("Study/").Append(BookName(gm.studyMode));
                break;
            case GM.MusicListMode.Lesson:
                sb.Append("Lesson/").Append(id);
                break;
        }
        sb.Append(gm.app ? ".piano." : ".drum.").Append(GM.GetPlatform());
    }

    public static uint Version(GM gm) => gm.musicListMode switch
    {
        GM.MusicListMode.Arcade or GM.MusicListMode.Practice => gm.playMusicSelect.musicInfo.ver,
        GM.MusicListMode.Study or GM.MusicListMode.StudyPractice => BookIndex(gm.studyMode) is { } k ? StudyVersion(gm, k) : 0u,
        GM.MusicListMode.Lesson => StudyVersion(gm, 5),
        _ => 0u,
    };

    /// <summary>"tamarind1" … "drumclass5"; empty for the lesson sets.</summary>
    public static string BookName(GM.StudyMode mode) => BookIndex(mode) is null ? "" : mode.ToString().ToLowerInvariant();

    /// <summary>Index into the start-up record's book versions: books count from the first of their instrument.</summary>
    public static int? BookIndex(GM.StudyMode mode) => mode switch
    {
        >= GM.StudyMode.TAMARIND1 and <= GM.StudyMode.CEDAR3 => (int)mode,
        >= GM.StudyMode.DRUMCLASS1 and <= GM.StudyMode.DRUMCLASS5 => mode - GM.StudyMode.DRUMCLASS1,
        _ => null,
    };

    // a start-up record without that entry asks for version 0, as an unknown book would
    static uint StudyVersion(GM gm, int k) => gm.init.study_ver is { } v && k < v.Length ? v[k] : 0u;
}
