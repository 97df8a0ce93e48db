using NAudio.Midi;
using QVPlay.Content.Build;
using QVPlay.Content.Midi;
using QVPlay.Desktop.MySongs;
using QVPlay.Testing.Server;

namespace QVPlay.Desktop.Tests.MySongs;

/// <summary>The player's own files against the real built-in server: dropped, put into the folder, broken.</summary>
public sealed class MySongsFolderTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "qvmysongs-" + Guid.NewGuid().ToString("N"));
    readonly LoopbackServer _server;
    readonly MySongsFolder _songs;

    public MySongsFolderTests()
    {
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Downloads);
        _server = LoopbackServer.StartAsync(new LoopbackServerSetup { Content = Content }).GetAwaiter().GetResult();
        _songs = new MySongsFolder(Path.Combine(_root, MySongsFolder.FolderName), Content, piano: true, () => _server.Running, _ => { });
    }

    string Content => Path.Combine(_root, "content");
    string Downloads => Path.Combine(_root, "downloads");

    public void Dispose()
    {
        _songs.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A short piano piece: a scale in the right hand over a held bass.</summary>
    static void WriteMidi(string path, int root)
    {
        var events = new MidiEventCollection(1, 480);
        events.AddTrack();
        events.AddTrack();
        events[0].Add(new TempoEvent(500000, 0));
        for (int i = 0; i < 8; i++)
        {
            var on = new NoteOnEvent(i * 480, 1, root + i, 90, 400);
            events[1].Add(on);
            events[1].Add(on.OffEvent!);
        }
        var bass = new NoteOnEvent(0, 1, root - 24, 80, 8 * 480);
        events[1].Add(bass);
        events[1].Add(bass.OffEvent!);
        foreach (var t in events) t.Add(new MetaEvent(MetaEventType.EndTrack, 0, 8 * 480));
        events.PrepareForExport();
        MidiFile.Export(path, events);
    }

    void WaitFor(Func<MySongsState, bool> done, string what)
    {
        // an import renders audio: generous, since the machine may be busy
        var until = DateTime.UtcNow.AddMinutes(3);
        while (!done(_songs.State))
        {
            Assert.True(DateTime.UtcNow < until, $"{what} did not happen ({_songs.State})");
            Thread.Sleep(50);
        }
    }

    string MusicList() => _server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("mbField", "P_MB")).GetAwaiter().GetResult();

    [Fact]
    public void Let_go_by_both_its_owners_it_stops_once_and_quietly()
    {
        _songs.Start();
        _songs.Dispose();
        _songs.Dispose();
        // a file dropped as the window closes
        _songs.Drop([Path.Combine(Downloads, "late.mid")]);
        Assert.Equal(0, _songs.State.Added + _songs.State.Failures);
    }

    [Fact]
    public void Dropped_and_folder_files_become_listed_songs_and_a_broken_one_leaves_nothing()
    {
        _songs.Start();
        Assert.True(Directory.Exists(_songs.Folder));

        string minuet = Path.Combine(Downloads, "Minuet in G.mid");
        WriteMidi(minuet, 67);
        _songs.Drop([minuet]);
        WaitFor(s => s.Added == 1, "the dropped file's import");
        Assert.Equal("Minuet in G", _songs.State.LastAdded);
        string id = MySongImport.IdFor(File.ReadAllBytes(minuet));
        // id, title, artist, six levels (every one playable), then the category
        Assert.Matches($@"\n{id}\|Minuet in G\|My songs\|[1-9]\d*\|[1-9]\d*\|[1-9]\d*\|[1-9]\d*\|[1-9]\d*\|0\|{MySongImport.Category}\|", MusicList());
        Assert.True(File.Exists(Path.Combine(Content, ContentPaths.SongBundle(true, id))));
        // kept: a copy in the folder, which the watcher finds already listed
        string kept = Path.Combine(_songs.Folder, "Minuet in G.mid");
        Assert.True(File.Exists(kept));
        // its one unnamed track plays both hands, split at middle C; the player makes it the right hand's alone
        Assert.Equal((kept, new MySongTrack(1, "", "piano", 9, "G2-D5", TrackRole.BothHands)), (_songs.State.LastFile, Assert.Single(_songs.State.Parts!)));
        _songs.Choose(kept, [1], [], 0);
        WaitFor(s => s.Added == 2, "the import with the player's parts");
        Assert.Null(_songs.State.Parts);
        // the same song, a new version for players to download
        Assert.Matches($@"\n{id}\|Minuet in G\|My songs\|(\d+\|){{6}}{MySongImport.Category}\|10\|120\|\|[^|]*\|2\|", MusicList());
        // a tone higher is a song of its own beside it
        _songs.Choose(kept, [1], [], 2);
        WaitFor(s => s.Added == 3, "the import in another key");
        Assert.Equal("Minuet in G (+2)", _songs.State.LastAdded);
        Assert.Matches($@"\n{id}_up2\|Minuet in G \(\+2\)\|My songs\|", MusicList());
        Assert.Matches($@"\n{id}\|Minuet in G\|", MusicList());

        string broken = Path.Combine(Downloads, "broken.mid");
        File.WriteAllText(broken, "not a midi file");
        _songs.Drop([broken, Path.Combine(Downloads, "notes.txt")]);
        WaitFor(s => s.Failures == 2, "the broken file's message");
        Assert.Equal("broken.mid could not be opened: broken.mid is not a standard MIDI file.", _songs.State.LastFailure);
        Assert.False(File.Exists(Path.Combine(_songs.Folder, "broken.mid")));

        // put into the folder while the game runs
        string waltz = Path.Combine(Downloads, "waltz.midi");
        WriteMidi(waltz, 60);
        File.Move(waltz, Path.Combine(_songs.Folder, "waltz.midi"));
        WaitFor(s => s.Added == 4, "the folder file's import");
        Assert.Contains("|waltz|My songs|", MusicList());
        Assert.Equal(3, Directory.EnumerateFiles(Path.Combine(Content, "QV/MusicData/Piano")).Count());
    }
}
