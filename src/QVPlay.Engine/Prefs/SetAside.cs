using System.Globalization;

namespace QVPlay.Engine.Prefs;

static class SetAside
{
    /// <summary>Copies set aside per file and tag; older ones are removed so they cannot pile up.</summary>
    public const int MaxKept = 3;

    /// <summary>
    /// Renames <paramref name="path"/> to "path.tag-n", n one past the highest in use, and removes the oldest so that at
    /// most <see cref="MaxKept"/> remain; returns the new name.
    /// </summary>
    public static string Move(string path, string tag)
    {
        var prefix = Path.GetFileName(path) + "." + tag + "-";
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var kept = Directory.EnumerateFiles(folder, prefix + "*")
            .Select(f => (File: f, N: int.TryParse(Path.GetFileName(f).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0))
            .Where(c => c.N > 0)
            .OrderBy(c => c.N)
            .ToList();
        for (var i = 0; i <= kept.Count - MaxKept; i++) TryDelete(kept[i].File);
        for (var n = kept.Count == 0 ? 1 : kept[^1].N + 1; ; n++)
        {
            var target = $"{path}.{tag}-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // taken meanwhile; try the next number
            }
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
