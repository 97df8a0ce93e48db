namespace QVPlay.Game.SongData;

/// <summary>Song ids become folder and file names; only a plain name may, so an id can never lead elsewhere.</summary>
internal static class SongId
{
    /// <summary>
    /// False for an empty id, "." or "..", and an id with a path separator, a drive or stream colon or a control
    /// character (which also rules out absolute paths).
    /// </summary>
    public static bool IsPlainName(string? id)
    {
        if (string.IsNullOrEmpty(id) || id is "." or "..") return false;
        foreach (var c in id)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
        }
        return true;
    }
}
