namespace QVPlay.Game.Lobby;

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

    /// <summary>
    /// Imports <paramref name="file"/> again with the hands the player chose (track numbers of
    /// <see cref="MySongsState.Parts"/>; a track in both lists is split at middle C; none: the importer's choice),
    /// <paramref name="semitones"/> away from its key (−6 to +6). Its song in that key is replaced; each key is a song.
    /// A drum song charts the tracks in <paramref name="drums"/> instead (none: the importer's choice).
    /// </summary>
    void Choose(string file, IReadOnlyList<int> right, IReadOnlyList<int> left, int semitones, IReadOnlyList<int>? drums = null);

    /// <summary>
    /// A few seconds of one track of <paramref name="file"/> alone, from its first note, rendered off the main thread;
    /// null when it cannot be (the file changed or went).
    /// </summary>
    Task<TrackSound?> ListenAsync(string file, int track);
}

/// <summary>Rendered audio of one track: interleaved samples of <paramref name="Channels"/> channels.</summary>
public sealed record TrackSound(float[] Samples, int Channels, int SampleRate);

/// <summary>What a track plays in an imported song.</summary>
public enum TrackRole
{
    Band,
    RightHand,
    LeftHand,
    BothHands,
    Drums,
}

/// <summary>One track of an imported file as the part-choice panel lists it.</summary>
public sealed record MySongTrack(int Number, string Name, string Instrument, int Notes, string Range, TrackRole Role);

/// <param name="Added">Songs imported since the start; a new one means the music list is worth reading again.</param>
/// <param name="Working">The file being imported, or null.</param>
/// <param name="Progress">Share of <paramref name="Working"/> done, 0 to 1.</param>
/// <param name="LastAdded">Title of the song imported last.</param>
/// <param name="Failures">Files that could not be imported since the start.</param>
/// <param name="LastFailure">Why the last of them failed, in one sentence naming the file.</param>
/// <param name="LastFile">The file <paramref name="LastAdded"/> was made of, for <see cref="IMySongs.Choose"/>.</param>
/// <param name="Parts">Its tracks and what each plays, the importer's choice (or the player's).</param>
public sealed record MySongsState(int Added, string? Working, float Progress, string? LastAdded, int Failures, string? LastFailure,
    string? LastFile = null, IReadOnlyList<MySongTrack>? Parts = null, bool Piano = true)
{
    public static readonly MySongsState Idle = new(0, null, 0, null, 0, null);
}
