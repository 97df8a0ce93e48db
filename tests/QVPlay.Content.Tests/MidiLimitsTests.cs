/*
 * Checks the limits on imported MIDI files: file size, number of notes in a file, and number of
 * notes in a level. The first two tests write files just past a limit and expect MidiReader.Read
 * to throw InvalidDataException. The third counts the notes of each level with SongBuilder, sets a
 * cap between those counts and checks which levels the imported record lists.
 */
using QVPlay.Content.Catalogue;
using QVPlay.Content.Midi;

namespace QVPlay.Content.Tests;

/// <summary>MIDI files too large to be songs are refused early, and no level is listed that the game would refuse.</summary>
public sealed class MidiLimitsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("qvmidi-limits-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_file_larger_than_the_limit_is_refused_without_being_read()
    {
        var path = Path.Combine(_dir, "huge.mid");
        using (var f = File.Create(path))
        {
            // The file starts as a valid MIDI file and is then stretched to one byte over the
            // limit, so size alone is the ground for refusal.
            f.Write(SmfTrack.File(SmfTrack.Conductor()));
            f.SetLength(MidiReader.MaxFileBytes + 1);
        }
        // This counter only grows, even when garbage is collected, so a buffer that was filled and
        // dropped would still show. Reading and importing together must stay under 1 MiB.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var e = Assert.Throws<InvalidDataException>(() => MidiReader.Read(path));
        Assert.Contains("MB a MIDI file may be", e.Message);
        Assert.Throws<InvalidDataException>(() => MySongImport.Import(path, _dir, true, new DateOnly(2026, 12, 1)));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the file was read");
    }

    [Fact]
    public void A_file_striking_more_notes_than_the_limit_is_refused()
    {
        // one note-on after another in running status: a small file with very many notes
        var notes = new List<byte> { 0x90, 60, 64 };
        // Each note takes three bytes: delta time 0, a key from 36 to 83 and a velocity. With the
        // first note above, the file holds one more than the limit.
        for (var i = 0; i < MidiReader.MaxFileNotes; i++) notes.AddRange([0x00, (byte)(36 + i % 48), 64]);
        var path = Path.Combine(_dir, "flood.mid");
        File.WriteAllBytes(path, SmfTrack.File(SmfTrack.Conductor(), new SmfTrack().Raw(0, [.. notes])));

        Assert.Contains("more than 500,000 notes", Assert.Throws<InvalidDataException>(() => MidiReader.Read(path)).Message);
    }

    [Fact]
    public void A_level_with_more_notes_than_the_game_plays_is_left_out_of_the_catalogue()
    {
        var track = new SmfTrack();
        for (var i = 0; i < 64; i++) track.Note(i * SmfTrack.Quarter / 2, 1, 60 + i % 12, SmfTrack.Quarter / 2);
        var path = Path.Combine(_dir, "piece.mid");
        File.WriteAllBytes(path, SmfTrack.File(SmfTrack.Conductor(), track.Name("Piano")));
        var counts = SongBuilder.Charts(MidiSong.From(MidiReader.Read(path), true, HandRequest.Choose).Song, true).Select(c => c.Notes.Count).ToArray();
        // One below the fullest level, so at least that level goes over the cap. The next line
        // makes sure another level still fits, so both outcomes are tested.
        var cap = counts.Max() - 1;
        Assert.Contains(counts, c => c > 0 && c <= cap);

        var record = MidiImporter.Import(new ImportRequest(path, "M0002", "Piece", "Tester", true, _dir) { MaxLevelNotes = cap });

        // A level is listed as 0 exactly when it has no notes or more than the cap. The indexes
        // match only while Levels keeps the order of SongBuilder.Charts.
        for (var level = 0; level < counts.Length; level++)
            Assert.True((record.Levels[level] == 0) == (counts[level] == 0 || counts[level] > cap), $"level {level + 1}: {counts[level]} notes, listed {record.Levels[level]}");
        Assert.Throws<ArgumentException>(() => MidiImporter.Import(new ImportRequest(path, "M0003", "Piece", "Tester", true, _dir) { MaxLevelNotes = 0 }));
    }
}
