using System.Security.Cryptography;
using QVPlay.Content.Build;
using QVPlay.Content.Catalogue;

namespace QVPlay.Content.Midi;

/// <summary>
/// A player's own MIDI file made a song of the catalogue: its id comes from the file's bytes (the same file is the
/// same song, wherever it lies), its title from the file name, and it is listed under the "My songs" category.
/// </summary>
public static class MySongImport
{
    /// <summary>The category code of the player's own songs (free in both flavours).</summary>
    public const int Category = 7;
    public const string Artist = "My songs";

    static readonly string[] s_extensions = [".mid", ".midi", ".kar"];

    public static bool IsMidiFile(string path) => s_extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    public static string IdFor(byte[] bytes) => "U" + Convert.ToHexString(SHA256.HashData(bytes))[..12];

    /// <summary>Each key a file is played in is a song of its own: "_up2", "_down3" after the file's id.</summary>
    public static string IdFor(byte[] bytes, int semitones) =>
        IdFor(bytes) + (semitones > 0 ? "_up" + semitones : semitones < 0 ? "_down" + -semitones : "");

    /// <summary>"Minuet (+2)": the list tells the keys of one file apart.</summary>
    public static string TitleFor(string path, int semitones) =>
        semitones == 0 ? TitleFor(path) : $"{TitleFor(path)} ({Transposition.Name(semitones)})";

    /// <summary>The file name as a title the catalogue can carry.</summary>
    public static string TitleFor(string path)
    {
        var title = new string(Path.GetFileNameWithoutExtension(path).Select(c => c == '|' || char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        if (title.Length > 60) title = title[..60].TrimEnd();
        return title.Length == 0 ? "My song" : title;
    }

    /// <summary>Whether the content folder already lists this file's song.</summary>
    public static bool IsListed(string contentDir, string id, bool piano) =>
        File.Exists(Path.Combine(contentDir, ContentPaths.SongBundle(piano, id)))
        && (StoreFiles.Read<List<SongRecord>>(contentDir, $"catalogue.{(piano ? "piano" : "drum")}.json") ?? []).Any(r => r.Id == id);

    /// <summary>
    /// Imports <paramref name="path"/> into the content folder, <paramref name="semitones"/> away from its key; a broken
    /// file throws and writes nothing.
    /// </summary>
    public static SongRecord Import(string path, string contentDir, bool piano, DateOnly today, HandRequest? hands = null, Action<float, string>? progress = null,
        int semitones = 0)
    {
        var bytes = MidiReader.ReadBytes(path);
        return MidiImporter.Import(new ImportRequest(path, IdFor(bytes, semitones), TitleFor(path, semitones), Artist, piano, contentDir)
        {
            Semitones = semitones,
            Category1 = Category,
            Date = today,
            Hands = hands ?? HandRequest.Choose,
            Progress = progress,
        });
    }
}
