using QVPlay.Engine.Audio;

namespace QVPlay.Content.Midi;

/// <summary>
/// Tells a drum groove written on a pitched channel by its keys: nearly every note on a General MIDI percussion key,
/// with the kick and the snare (or hi-hat) both among the commonest and three pads or more in use. A bass line that
/// happens to touch C2 and D2 plays more.
/// </summary>
public static class KitKeys
{
    const int FewestNotes = 8;
    const int FirstPercussionKey = 35, LastPercussionKey = 81;
    const double PercussionShare = 0.9, KickShare = 0.05, BackbeatShare = 0.1;

    public static bool LookLikeAKit(IReadOnlyList<TickNote> notes)
    {
        if (notes.Count < FewestNotes) return false;
        double Share(Func<int, bool> keys) => notes.Count(n => keys(n.Key)) / (double)notes.Count;
        return Share(k => k is >= FirstPercussionKey and <= LastPercussionKey) >= PercussionShare
            && Share(k => GeneralMidi.PadOf(k) == 5) >= KickShare
            && Share(k => GeneralMidi.PadOf(k) is 2 or 3 or 4) >= BackbeatShare
            && notes.Select(n => GeneralMidi.PadOf(n.Key)).Distinct().Count() >= 3;
    }
}
