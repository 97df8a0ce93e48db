/*
 * Builds the `import-midi` console command, which either lists a MIDI file's parts or imports the
 * file as a catalogue song. Both paths first set the soundfont and gather the teacher's choice of
 * hands. Listing then reads the file, prints the parts with the proposed hands and writes no song,
 * while importing hands one request to `MidiImporter` and reports the record it returns. The exit
 * code is 0 on success and 1 for the failures the action catches.
 */
using System.CommandLine;
using System.Globalization;
using QVPlay.Content.Audio;

namespace QVPlay.Content.Midi;

public static class ImportCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("file") { Description = "standard MIDI file (.mid)" };
        var id = new Option<string>("--id") { Description = "song id, e.g. P0100" };
        var title = new Option<string>("--title");
        var artist = new Option<string>("--artist");
        var output = new Option<string>("--out") { Description = "content folder the server serves and seeds from" };
        var flavour = new Option<string>("--flavour") { Description = "piano (default) or drum" };
        // The factory supplies 1 when the option is absent; without it an omitted int option would
        // read as 0.
        var category = new Option<int>("--category") { Description = "category code (1 pop … 6 piano, 99 hidden)", DefaultValueFactory = _ => 1 };
        var date = new Option<string>("--date") { Description = "release date yyyy-MM-dd (default: today)" };
        var list = new Option<bool>("--list-tracks") { Description = "print each track's number, name, channel, programme, note count and range, and the hands the import would choose" };
        var right = new Option<int[]>("--right-track") { Description = "track number (from --list-tracks) the right hand plays; repeatable" };
        // A number given to both hands marks a two-handed part: with `--right-track 2 --left-track
        // 2`, track 2 is split, keys 60 and up going right and 59 and down left.
        var left = new Option<int[]>("--left-track") { Description = "track number (from --list-tracks) the left hand plays; repeatable" };
        var transpose = new Option<int>("--transpose") { Description = $"semitones to move every pitched part by, -{Transposition.Most} to +{Transposition.Most} (drums stay)" };
        var soundFont = new Option<string>("--soundfont") { Description = MusicRenderer.SoundFontOptionHelp };
        var command = new Command("import-midi", "turn a standard MIDI file into a catalogue song") { file, id, title, artist, output, flavour, category, date, list, right, left, transpose, soundFont };
        command.SetAction(r =>
        {
            try
            {
                MusicRenderer.UseSoundFont(r.GetValue(soundFont));
                // An omitted option becomes an empty array, and with both empty `HandChoice.For`
                // picks the hands itself.
                var hands = new HandRequest(r.GetValue(right) ?? [], r.GetValue(left) ?? []);
                if (r.GetValue(list))
                {
                    var parts = MidiReader.Read(r.GetValue(file)!);
                    Console.WriteLine(TrackList.Format(parts, HandChoice.For(parts.Parts, hands)));
                    return 0;
                }
                // These options are not declared required, because `--list-tracks` works without
                // them; the check runs only on import, and its exception ends in the catch below.
                string Needed(Option<string> o) => r.GetValue(o) ?? throw new ArgumentException($"{o.Name} is needed to import (or give --list-tracks)");
                var record = MidiImporter.Import(new ImportRequest(r.GetValue(file)!, Needed(id), Needed(title), Needed(artist),
                    r.GetValue(flavour) is null or "piano", Needed(output))
                {
                    Category1 = r.GetValue(category),
                    Date = r.GetValue(date) is { } d ? DateOnly.ParseExact(d, "yyyy-MM-dd", CultureInfo.InvariantCulture) : DateOnly.FromDateTime(DateTime.UtcNow),
                    Hands = hands,
                    Semitones = r.GetValue(transpose),
                }, out var imported);
                // Without a note in either hand there is no choice of hands to report.
                if (imported.Song.Melody.Count + imported.Song.Accompaniment.Count > 0)
                    Console.WriteLine($"hands: {imported.Hands.Reason}; right {imported.Song.Melody.Count} notes, left {imported.Song.Accompaniment.Count} notes");
                // A level printed as 0 is a chart with no notes, which the catalogue does not
                // offer.
                Console.WriteLine($"imported {record.Id}: levels {string.Join(",", record.Levels)}, {record.Sizes["P_MB"]} MB; the server lists it after its next start");
                return 0;
            }
            catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or FormatException)
            {
                // Expected failures, such as a malformed `--date` or a damaged file, become one
                // line on stderr; other exception types leave this action unhandled.
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
