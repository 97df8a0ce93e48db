using QVPlay.Content.Music;

namespace QVPlay.Content.Charts;

public static class LyricsText
{
    /// <summary>"time|text" per line, no empty last line (the bundle reader keeps it otherwise).</summary>
    public static string Write(Composition song) =>
        string.Join('\n', song.Lyrics.Select(l => ChartText.F(song.ToSeconds(l.Beat)) + "|" + l.Text.Replace('|', ' ').Replace('\n', ' ')));
}
