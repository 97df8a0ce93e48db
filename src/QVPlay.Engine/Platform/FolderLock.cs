namespace QVPlay.Engine.Platform;

/// <summary>
/// An exclusive lock on a file, held while the returned object lives: the operating system's own file lock, so a
/// program that dies (even killed) lets it go at once. The lock file itself stays, empty.
/// </summary>
public static class FolderLock
{
    /// <summary>The lock, or null when another holder keeps it past <paramref name="wait"/>.</summary>
    /// <exception cref="IOException">The lock file cannot be made.</exception>
    public static IDisposable? TryTake(string lockPath, TimeSpan wait)
    {
        FileStream? taken = null;
        SpinWait.SpinUntil(() => (taken = TryOpen(lockPath)) is not null, wait);
        return taken;
    }

    static FileStream? TryOpen(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            // held by another program
            return null;
        }
    }
}
