/*
 * Builds content once into a fresh temporary folder and deletes it when the collection is
 * finished. xUnit creates the fixture and hands the same instance to the test classes that join
 * the collection by name, so they share its files and should only read them.
 */
using QVPlay.Content.Build;

namespace QVPlay.Content.Tests;

/// <summary>One small build shared by the tests: a song of each flavour and everything else in full.</summary>
public sealed class BuiltContent : IDisposable
{
    /// <summary>
    /// Fixed, so that the build does not depend on the day the tests run.
    /// </summary>
    public static readonly DateOnly Date = new(2026, 12, 1);
    public const string PianoSong = "P0003";
    public const string DrumSong = "D0002";

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "qvcontent-" + Guid.NewGuid().ToString("N"));

    public BuiltContent()
    {
        ContentBuilder.Build(new BuildOptions(Dir) { Date = Date, SongIds = [PianoSong, DrumSong], Languages = "" });
    }

    public string PathOf(string relative) => Path.Combine(Dir, relative);

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>
{
    public const string Name = "built content";
}
