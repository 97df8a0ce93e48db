namespace QVPlay.Engine.Prefs;

static class SetAside
{
    /// <summary>Renames <paramref name="path"/> to the first free "path.tag-n" and returns that name.</summary>
    public static string Move(string path, string tag)
    {
        for (var n = 1; ; n++)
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
}
