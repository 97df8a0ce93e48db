namespace QVPlay.Game;

/// <summary>
/// The player's own MIDI files: the "My songs" folder, files dropped on the window, and their import into songs
/// the lobby lists. The desktop program provides it (with its built-in server); without it the lobby shows none.
/// </summary>
public interface IMySongs
{
    /// <summary>The folder whose MIDI files become songs.</summary>
    string Folder { get; }

    /// <summary>Read from the main thread while imports run on their own.</summary>
    MySongsState State { get; }
}

/// <param name="Added">Songs imported since the start; a new one means the music list is worth reading again.</param>
/// <param name="Working">The file being imported, or null.</param>
/// <param name="Progress">Share of <paramref name="Working"/> done, 0 to 1.</param>
/// <param name="LastAdded">Title of the song imported last.</param>
/// <param name="Failures">Files that could not be imported since the start.</param>
/// <param name="LastFailure">Why the last of them failed, in one sentence naming the file.</param>
public sealed record MySongsState(int Added, string? Working, float Progress, string? LastAdded, int Failures, string? LastFailure)
{
    public static readonly MySongsState Idle = new(0, null, 0, null, 0, null);
}
