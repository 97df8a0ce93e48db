namespace QVPlay.Engine.Bundles;

static class EntryNames
{
    /// <summary>A relative name with '/' separators, no ".." or "." step, no drive, no backslash, no control character.</summary>
    public static bool IsSafe(string name)
    {
        if (name.Length == 0 || name[0] == '/' || Path.IsPathRooted(name)) return false;
        foreach (var c in name)
        {
            if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        }
        foreach (var segment in name.TrimEnd('/').Split('/'))
        {
            if (segment is "" or "." or "..") return false;
        }
        return true;
    }
}
