using QVPlay.Content.Midi;
using QVPlay.Game;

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
}
