/*
 * Lays out a MIDI file's parts as a fixed-width text table, followed by the parts chosen for each
 * hand and the reason. Format builds one row per part, with Range and KeyName wording its key
 * range, then has Names word each hand. Family looks up a part's instrument family by itself, in
 * the same name table that Format uses.
 */
using System.Globalization;
using System.Text;

namespace QVPlay.Content.Midi;

/// <summary>The table <c>import-midi FILE --list-tracks</c> prints, and the hands the import would choose.</summary>
public static class TrackList
{
    /// <summary>
    /// Order matters: programmes count from 1 and each entry covers eight, so programme 25 gives
    /// (25 - 1) / 8 = 3, "guitar".
    /// </summary>
    static readonly string[] Families =
    [
        "piano", "chromatic percussion", "organ", "guitar", "bass", "strings", "ensemble", "brass",
        "reed", "pipe", "synth lead", "synth pad", "synth effects", "ethnic", "percussive", "sound effects",
    ];
    static readonly string[] KeyNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>
    /// Octaves are numbered so that middle C, key 60, is C4: 60 % 12 = 0 and 60 / 12 - 1 = 4.
    /// </summary>
    public static string KeyName(int key) => KeyNames[key % 12] + (key / 12 - 1).ToString(CultureInfo.InvariantCulture);

    public static string Format(MidiParts file, HandChoice hands)
    {
        var text = new StringBuilder();
        text.AppendLine(" track  name                      channel  programme                  notes  range");
        foreach (var p in file.Parts)
        {
            // A part without a programme shows "-" here, while Family counts it as programme 1,
            // "piano".
            string programme = p.IsDrums ? "drums" : p.Programme is { } n ? $"{n} ({Families[(n - 1) / 8]})" : "-";
            string range = Range(p);
            // 23 characters plus the ellipsis fill the 24-wide column exactly, so long names don't
            // push the later columns out of line.
            string name = p.Name.Length > 24 ? p.Name[..23] + "…" : p.Name;
            text.AppendLine(CultureInfo.InvariantCulture, $"{p.Number,6}  {name,-24}  {p.Channel,7}  {programme,-25}  {p.Notes.Count,5}  {range}");
        }
        text.AppendLine(CultureInfo.InvariantCulture, $"right hand: {Names(hands.Right, hands.Split, "from middle C up")}");
        text.AppendLine(CultureInfo.InvariantCulture, $"left hand:  {Names(hands.Left, hands.Split, "below middle C")}");
        text.Append(CultureInfo.InvariantCulture, $"({hands.Reason}; --right-track N and --left-track N choose others)");
        return text.ToString();
    }

    /// <summary>The lowest and highest key the part plays ("C3-G5"), or "-".</summary>
    public static string Range(MidiPart p) => p.Notes.Count == 0 ? "-" : $"{KeyName(p.Notes.Min(x => x.Key))}-{KeyName(p.Notes.Max(x => x.Key))}";

    /// <summary>The instrument family the part's programme belongs to ("piano", "guitar", … or "drums").</summary>
    public static string Family(MidiPart p) => p.IsDrums ? "drums" : Families[((p.Programme ?? 1) - 1) / 8];

    /// <summary>
    /// A split part is named in both hands' lines, each time with the half of the keyboard that
    /// hand takes.
    /// </summary>
    static string Names(IReadOnlyList<MidiPart> whole, IReadOnlyList<MidiPart> split, string half)
    {
        var names = whole.Select(p => $"track {p.Number}").Concat(split.Select(p => $"track {p.Number} {half}")).ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }
}
