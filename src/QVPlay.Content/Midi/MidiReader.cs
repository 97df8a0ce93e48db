using System.Buffers.Binary;
using NAudio.Midi;

namespace QVPlay.Content.Midi;

/// <summary>
/// Reads a standard MIDI file into its parts. The chunk layout is checked first, so a file that is not MIDI or is
/// cut short fails with one plain sentence instead of whatever the parser trips over.
/// </summary>
public static class MidiReader
{
    /// <summary>Far above any song a player learns (a long orchestral file is a few MB); a larger file is refused unread.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>Notes a file may strike; past this it is refused before its parts are built.</summary>
    public const int MaxFileNotes = 500_000;

    public static MidiParts Read(string path)
    {
        var bytes = ReadBytes(path);
        CheckChunks(path, bytes);
        MidiFile midi;
        try { midi = new MidiFile(new MemoryStream(bytes), strictChecking: false); }
        catch (Exception e) when (e is FormatException or EndOfStreamException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is damaged: {e.Message.TrimEnd('.')}", e);
        }
        if (midi.DeltaTicksPerQuarterNote <= 0) throw new InvalidDataException($"{Path.GetFileName(path)} counts time in SMPTE frames, which is not supported");
        long notes = 0;
        for (var t = 0; t < midi.Events.Tracks; t++)
            foreach (var e in midi.Events[t])
                if (e.CommandCode == MidiCommandCode.NoteOn && ++notes > MaxFileNotes)
                    throw new InvalidDataException($"{Path.GetFileName(path)} strikes more than {MaxFileNotes:N0} notes, more than a song to learn");
        return FromEvents(midi);
    }

    /// <summary>The file's bytes, refused before reading when it is larger than <see cref="MaxFileBytes"/>.</summary>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is too large.</exception>
    public static byte[] ReadBytes(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MaxFileBytes)
                throw new InvalidDataException($"{Path.GetFileName(path)} is {file.Length / (1 << 20)} MB, more than the {MaxFileBytes >> 20} MB a MIDI file may be");
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new IOException($"{path}: cannot be read ({e.Message})", e); }
    }

    /// <summary>
    /// Walks the chunks by their declared lengths and counts the complete MTrk ones against the
    /// track count in the header. With 3 tracks declared and the third cut off, the message says 2
    /// of 3 are complete.
    /// </summary>
    static void CheckChunks(string path, byte[] b)
    {
        string name = Path.GetFileName(path);
        if (b.Length < 14 || b[0] != 'M' || b[1] != 'T' || b[2] != 'h' || b[3] != 'd')
            throw new InvalidDataException($"{name} is not a standard MIDI file");
        int tracks = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(10)), found = 0;
        // The first chunk after the header starts at 8 plus the header's own length, so 14 for the
        // usual 6-byte header. The position is a long because a 32-bit length read from the file
        // could overflow an int.
        long at = 8 + BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4));
        while (at + 8 <= b.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan((int)at + 4));
            // A chunk that claims more bytes than are left ends the walk uncounted; chunks of
            // other types are stepped over without being counted.
            if (at + 8 + length > b.Length) break;
            if (b[(int)at] == 'M' && b[(int)at + 1] == 'T' && b[(int)at + 2] == 'r' && b[(int)at + 3] == 'k') found++;
            at += 8 + length;
        }
        if (found < tracks) throw new InvalidDataException($"{name} is truncated: {found} of its {tracks} tracks are complete");
    }

    static MidiParts FromEvents(MidiFile midi)
    {
        var all = midi.Events.SelectMany(t => t).ToList();
        int tpq = midi.DeltaTicksPerQuarterNote;
        // at one tick the last event holds
        var tempos = all.OfType<TempoEvent>().Where(e => e.MicrosecondsPerQuarterNote > 0).OrderBy(e => e.AbsoluteTime)
            .GroupBy(e => e.AbsoluteTime).Select(g => (g.Key, g.Last().MicrosecondsPerQuarterNote / 1e6)).ToList();
        // bars are counted in quarters: 6/8 is three of them, 2/2 four
        var bars = all.OfType<TimeSignatureEvent>().OrderBy(e => e.AbsoluteTime).GroupBy(e => e.AbsoluteTime)
            .Select(g => (g.Key, Quarters: g.Last().Numerator * 4.0 / (1 << Math.Clamp(g.Last().Denominator, 0, 6))))
            .Where(b => b.Quarters is >= 0.5 and <= 32).ToList();
        var lyrics = all.OfType<TextEvent>().Where(e => e.MetaEventType == MetaEventType.Lyric && e.Text.Trim().Length > 0)
            .Select(e => (e.AbsoluteTime, e.Text)).OrderBy(l => l.AbsoluteTime).ToList();

        // a channel's programme is its first programme change, in any track (conductor tracks often hold them)
        var programmes = all.OfType<PatchChangeEvent>().OrderBy(e => e.AbsoluteTime).GroupBy(e => e.Channel).ToDictionary(g => g.Key, g => g.First().Patch + 1);
        var parts = new List<MidiPart>();
        for (int t = 0; t < midi.Events.Tracks; t++)
        {
            var track = midi.Events[t];
            string name = track.OfType<TextEvent>().FirstOrDefault(e => e.MetaEventType == MetaEventType.SequenceTrackName && e.Text.Trim().Length > 0)?.Text.Trim()
                ?? track.OfType<TextEvent>().FirstOrDefault(e => e.MetaEventType == MetaEventType.TrackInstrumentName && e.Text.Trim().Length > 0)?.Text.Trim() ?? "";
            long end = track.Count > 0 ? track.Max(e => e.AbsoluteTime) : 0;
            foreach (var (channel, notes) in Notes(track, end).OrderBy(c => c.Key))
            {
                var own = track.OfType<PatchChangeEvent>().FirstOrDefault(e => e.Channel == channel);
                int? programme = own is not null ? own.Patch + 1 : programmes.TryGetValue(channel, out int p) ? p : null;
                // sound modules put kits on other channels too (the programme then picks the kit)
                bool kit = channel != 10 && KitKeys.LookLikeAKit(notes);
                parts.Add(new MidiPart(parts.Count + 1, t + 1, name, channel, programme, notes) { PlaysKit = kit });
            }
        }
        return new MidiParts(parts, tpq, tempos, bars, lyrics) { ChannelEvents = ChannelEvents(all) };
    }

    // events at one tick keep their order in the file (a bank select before its programme change)
    static List<ChannelEvent> ChannelEvents(List<MidiEvent> all) => all.Select(e => e switch
    {
        ControlChangeEvent c => new ChannelEvent(e.AbsoluteTime, e.Channel, 0xB0, (int)c.Controller, c.ControllerValue),
        PatchChangeEvent p => new ChannelEvent(e.AbsoluteTime, e.Channel, 0xC0, p.Patch, 0),
        ChannelAfterTouchEvent a => new ChannelEvent(e.AbsoluteTime, e.Channel, 0xD0, a.AfterTouchPressure, 0),
        PitchWheelChangeEvent w => new ChannelEvent(e.AbsoluteTime, e.Channel, 0xE0, w.Pitch & 0x7F, w.Pitch >> 7),
        _ => null,
    }).OfType<ChannelEvent>().OrderBy(e => e.Tick).ToList();

    /// <summary>
    /// Pairs note-ons with their note-offs per channel and key, first struck first released, so overlapping notes on
    /// one key each keep their own length; a note-on of velocity 0 is a note-off; a note never released ends with the track.
    /// </summary>
    static Dictionary<int, List<TickNote>> Notes(IList<MidiEvent> track, long end)
    {
        var open = new Dictionary<(int, int), Queue<(long Start, int Velocity)>>();
        var notes = new Dictionary<int, List<TickNote>>();
        // Ends the oldest open note on this channel and key. A release with nothing open is
        // ignored, and the end is never placed before the start.
        void Close(int channel, int key, long at)
        {
            if (!open.TryGetValue((channel, key), out var q) || q.Count == 0) return;
            var (start, velocity) = q.Dequeue();
            if (!notes.TryGetValue(channel, out var list)) notes[channel] = list = [];
            list.Add(new TickNote(start, Math.Max(at, start), key, velocity));
        }
        // The stable sort keeps file order within a tick, so a release written before a new strike
        // of the same key closes the earlier note, not the new one.
        foreach (var e in track.OrderBy(e => e.AbsoluteTime))
        {
            if (e is not NoteEvent n) continue;
            bool on = e.CommandCode == MidiCommandCode.NoteOn && n.Velocity > 0;
            bool off = e.CommandCode == MidiCommandCode.NoteOff || (e.CommandCode == MidiCommandCode.NoteOn && n.Velocity == 0);
            if (on)
            {
                if (!open.TryGetValue((n.Channel, n.NoteNumber), out var q)) open[(n.Channel, n.NoteNumber)] = q = new();
                q.Enqueue((e.AbsoluteTime, n.Velocity));
            }
            else if (off) Close(n.Channel, n.NoteNumber, e.AbsoluteTime);
        }
        // Close empties the queues but leaves the dictionary's entries alone, so the enumeration
        // stays valid.
        foreach (var ((channel, key), q) in open)
            while (q.Count > 0) Close(channel, key, end);
        // Notes were added in order of release: one held from 0 to 960 comes after one from 480 to
        // 600 until this sort.
        foreach (var list in notes.Values) list.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Key.CompareTo(b.Key));
        return notes;
    }
}
