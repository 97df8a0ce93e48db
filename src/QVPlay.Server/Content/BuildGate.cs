namespace QVPlay.Server.Content;

/// <summary>
/// Runs at most so many content builds at once, each on a worker thread. A request for a file that is being built
/// waits for that build; a request that would start one more build beyond the limit is told to come back later, so
/// anonymous requests for unbuilt lessons cannot take every core from the rest of the server.
/// </summary>
/// <remarks>Without a limit every build starts at once, and requests wait for theirs.</remarks>
internal sealed class BuildGate(Func<string, bool> build, int? maxAtOnce)
{
    private readonly SemaphoreSlim _slots = new(Math.Max(1, maxAtOnce ?? int.MaxValue));
    private readonly Dictionary<string, Task> _running = new(StringComparer.Ordinal);

    /// <summary>The build of the path (running already or started now); null when every slot is taken.</summary>
    public Task? Start(string relative)
    {
        lock (_running)
        {
            if (_running.TryGetValue(relative, out var running)) return running;
            if (!_slots.Wait(0)) return null;
            var task = Task.Run(() =>
            {
                try
                {
                    build(relative);
                }
                finally
                {
                    lock (_running) _running.Remove(relative);
                    _slots.Release();
                }
            });
            _running[relative] = task;
            return task;
        }
    }

    /// <summary>
    /// The builder names every file it makes in lower case; another spelling of a name would be built and then not
    /// be found, so it is not built at all.
    /// </summary>
    public static bool IsBuildableName(string relative)
    {
        var name = Path.GetFileName(relative);
        return name.Length > 0 && !name.Any(char.IsUpper);
    }
}
