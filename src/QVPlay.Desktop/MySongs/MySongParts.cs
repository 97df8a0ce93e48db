using QVPlay.Content.Audio;
using QVPlay.Content.Midi;
using QVPlay.Engine.Audio;

namespace QVPlay.Desktop.MySongs;

/// <summary>The tracks of an imported file as the part-choice panel lists them, with the importer's choice.</summary>
public static class MySongParts
{
    public static IReadOnlyList<MySongTrack> Of(string path, bool piano)
    {
        var file = MidiReader.Read(path);
        var hands = HandChoice.For(file.Parts, HandRequest.Choose);
        TrackRole Role(MidiPart p) =>
            p.IsDrums ? (piano ? TrackRole.Band : TrackRole.Drums)
            : !piano ? TrackRole.Band
            : hands.Split.Contains(p) ? TrackRole.BothHands
            : hands.Right.Contains(p) ? TrackRole.RightHand
            : hands.Left.Contains(p) ? TrackRole.LeftHand
            : TrackRole.Band;
        return file.Parts.Where(p => p.Notes.Count > 0)
            .Select(p => new MySongTrack(p.Number, p.Name, TrackList.Family(p), p.Notes.Count, TrackList.Range(p), Role(p))).ToList();
    }

    /// <summary>How long a track is heard alone on the panel, from its first note; a little more lets the last ring.</summary>
    public const double ListenSeconds = 6, RingSeconds = 0.5;

    /// <summary>
    /// <see cref="ListenSeconds"/> of one track alone, on its own channel with its programme and controllers (a drum
    /// part on the kit), at the loudness the songs have.
    /// </summary>
    public static TrackSound Listen(string path, int number, MusicRenderer? renderer = null)
    {
        var file = MidiReader.Read(path);
        var part = file.Parts.FirstOrDefault(p => p.Number == number && p.Notes.Count > 0)
            ?? throw new ArgumentException($"the file has no track {number} with notes");
        double from = file.SecondsAt(part.Notes.Min(n => n.Start));
        var track = (renderer ?? MusicRenderer.Default).Track(ListenSeconds + RingSeconds);
        var heard = part.Notes.Select(n => (At: file.SecondsAt(n.Start) - from, Length: file.SecondsAt(n.End) - file.SecondsAt(n.Start), n.Key, n.Velocity))
            .Where(n => n.At < ListenSeconds);
        int channel = part.IsDrums ? GeneralMidi.PercussionChannel : part.Channel - 1;
        if (track is IChannelTrack channels)
        {
            // what the channel was set to by then, at the start
            if (!part.IsDrums)
                foreach (var e in file.ChannelEvents.Where(e => e.Channel == part.Channel && file.SecondsAt(e.Tick) - from < ListenSeconds))
                    channels.ChannelMessage(Math.Max(0, file.SecondsAt(e.Tick) - from), channel, e.Command, e.Data1, e.Data2);
            foreach (var n in heard) channels.ChannelNote(n.At, n.Length, channel, n.Key, n.Velocity);
        }
        else
            foreach (var n in heard)
                if (part.IsDrums) track.Drum(n.At, n.Key, n.Velocity);
                else track.Note(n.At, n.Length, n.Key, n.Velocity, Instrument.ForProgramme(part.Programme));
        var pcm = Loudness.Normalised(track.Mixdown());
        return new TrackSound(pcm.Samples, pcm.Channels, pcm.SampleRate);
    }
}
