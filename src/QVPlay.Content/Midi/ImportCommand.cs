using System.CommandLine;
using System.Globalization;

namespace QVPlay.Content.Midi;

public static class ImportCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("file") { Description = "standard MIDI file (.mid)" };
        var id = new Option<string>("--id") { Description = "song id, e.g. P0100", Required = true };
        var title = new Option<string>("--title") { Required = true };
        var artist = new Option<string>("--artist") { Required = true };
        var output = new Option<string>("--out") { Description = "content folder the server serves and seeds from", Required = true };
        var flavour = new Option<string>("--flavour") { Description = "piano (default) or drum" };
        var category = new Option<int>("--category") { Description = "category code (1 pop … 6 piano, 99 hidden)", DefaultValueFactory = _ => 1 };
        var date = new Option<string>("--date") { Description = "release date yyyy-MM-dd (default: today)" };
        var command = new Command("import-midi", "turn a standard MIDI file into a catalogue song") { file, id, title, artist, output, flavour, category, date };
        command.SetAction(r =>
        {
            try
            {
                var record = MidiImporter.Import(new ImportRequest(r.GetValue(file)!, r.GetValue(id)!, r.GetValue(title)!, r.GetValue(artist)!,
                    r.GetValue(flavour) is null or "piano", r.GetValue(output)!)
                {
                    Category1 = r.GetValue(category),
                    Date = r.GetValue(date) is { } d ? DateOnly.ParseExact(d, "yyyy-MM-dd", CultureInfo.InvariantCulture) : DateOnly.FromDateTime(DateTime.UtcNow),
                });
                Console.WriteLine($"imported {record.Id}: levels {string.Join(",", record.Levels)}, {record.Sizes["P_MB"]} MB; the server lists it after its next start");
                return 0;
            }
            catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or FormatException or EndOfStreamException or NotSupportedException)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
