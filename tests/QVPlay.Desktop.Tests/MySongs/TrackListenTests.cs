/*
 * Writes a small two-instrument MIDI file to a temp folder and has each track rendered alone
 * through the soundfont. Both excerpts must have the full listening length plus the ring-out,
 * sound within their first fifth of a second and sit within 1 LUFS of the song loudness.
 */
using NAudio.Midi;
using QVPlay.Content.Audio;
using QVPlay.Desktop.MySongs;

namespace QVPlay.Desktop.Tests.MySongs;

/// <summary>A track of a player's file heard alone on the part-choice panel: real PCM through the soundfont.</summary>
public sealed class TrackListenTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("qvlisten-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Track 1 strings from bar 3 on, softened by its volume controller; track 2 a kit from the start.</summary>
    string WriteMidi()
    {
        var events = new MidiEventCollection(1, 480);
        for (int t = 0; t < 3; t++) events.AddTrack();
        events[0].Add(new TempoEvent(500000, 0));
        events[1].Add(new PatchChangeEvent(0, 2, 49));
        // 40 out of a possible 127 turns the strings down, yet they are held to the same loudness
        // range as the kit.
        events[1].Add(new ControlChangeEvent(0, 2, MidiController.MainVolume, 40));
        void Note(int track, int channel, int key, long at, int length)
        {
            var on = new NoteOnEvent(at, channel, key, 100, length);
            events[track].Add(on);
            // The note-off is a separate event made from the length; without adding it the note
            // would have no end.
            events[track].Add(on.OffEvent!);
        }
        // At 480 ticks and half a second a quarter, the first string note falls at tick 3840, 4
        // seconds in.
        for (int i = 0; i < 4; i++) Note(1, 2, 60 + i, 8 * 480 + i * 960, 900);
        for (int i = 0; i < 16; i++) Note(2, 10, i % 2 == 0 ? 36 : 38, i * 480, 60);
        foreach (var t in events) t.Add(new MetaEvent(MetaEventType.EndTrack, 0, 16 * 480));
        events.PrepareForExport();
        string path = Path.Combine(_dir, "listen.mid");
        MidiFile.Export(path, events);
        return path;
    }

    [Fact]
    public void A_track_is_heard_alone_from_its_first_note_at_the_songs_loudness()
    {
        // Fails the test outright when there is no soundfont, before anything is rendered.
        Assert.True(MusicRenderer.Default.UsesSoundFont, "no General MIDI soundfont installed (apt package timgm6mb-soundfont)");
        string path = WriteMidi();
        foreach (int track in new[] { 1, 2 })
        {
            var sound = MySongParts.Listen(path, track);
            var pcm = new Pcm(sound.Samples, sound.Channels, sound.SampleRate);
            Assert.Equal(MySongParts.ListenSeconds + MySongParts.RingSeconds, pcm.Seconds, 1);
            // the strings' four bars of silence before them are skipped
            Assert.True(sound.Samples.Take(sound.SampleRate / 5 * sound.Channels).Max(MathF.Abs) > 0.05f, $"track {track} is silent at its start");
            Assert.InRange(Loudness.Integrated(pcm), Loudness.SongLufs - 1, Loudness.SongLufs + 1);
        }
        // The file has no track 7, which must be an error and not an empty sound.
        Assert.Throws<ArgumentException>(() => MySongParts.Listen(path, 7));
    }
}
