/*
 * Sets up a repeatable play run for the frame measurements. Build opens a session, has Chart write
 * the notes as text and feed them to the game's own loader, then starts play. The host comes back
 * before the PLAY state is reached, so callers run frames until then, and they dispose of it.
 * Notes come from arithmetic, not chance, so runs are comparable.
 */
using QVPlay.Engine.Headless;
using QVPlay.Engine.Prefs;

namespace QVPlay.Bench.Play;

/// <summary>
/// The piano play scene on a dense chart: 3 minutes, 3,000 notes (melody, chords and held notes) at speed step 4,
/// played by autoplay on the headless host.
/// </summary>
public static class PlayScene
{
    public const float Length = 180f;
    public const int NoteCount = 3000;

    public static HeadlessHost Build(out PlayRunOptions options)
    {
        var host = new HeadlessHost();
        var folder = Path.Combine(Path.GetTempPath(), "qvplay-bench-" + Guid.NewGuid().ToString("N"));
        // A folder of its own per build keeps settings saved by one run out of the next.
        host.Engine.SetService<IPreferences>(new FilePreferences(folder, host.Engine.Log));
        var session = GameSession.Begin(host.Engine, folders: null);
        // Handed out so a caller can still set songEnded after the build, as PlayRun does.
        options = new PlayRunOptions { autoPlay = true };
        var gm = session.Choose(new DirectPlay.Choice(Difficulty: 5, Speed: 4)
        {
            Song = new MusicInfo { musicID = "bench", title = "Benchmark", artists = "Dense chart" },
        }, options);
        Chart(host, gm);
        session.Play();
        host.Frame();
        PM.For(host.Engine)!.playStart = true;
        return host;
    }

    static void Chart(HeadlessHost host, GM gm)
    {
        var notes = new List<NoteClass>(NoteCount);
        // 174 s / 1,000 = 0.174 s between steps.
        var step = (Length - 6f) / (NoteCount / 3f);
        // Four steps add 4 + 2 + 2 + 2 = 10 notes, so 3,000 notes take 1,200 steps.
        for (var i = 0; notes.Count < NoteCount; i++)
        {
            var t = 3f + i * step;
            notes.Add(new NoteClass { noteNo = 40 + i * 7 % 36, noteTime = t, noteLR = 0 });
            // Chords are held for 0.609 s and come 0.696 s apart, so one ends before the next.
            if (i % 4 == 0)
            {
                // A held chord in the left hand.
                foreach (var k in new[] { 16, 20, 23 })
                    notes.Add(new NoteClass { noteNo = k + i / 4 % 5, noteTime = t, longNoteTime = step * 3.5f, longNoteCount = 7, noteLR = 1 });
            }
            else notes.Add(new NoteClass { noteNo = 28 + i * 5 % 10, noteTime = t, noteLR = 1 });
        }
        // A culture with decimal commas would otherwise change the numbers' text.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        text.Append(string.Create(inv, $"{Length}|{step * 0.5f}|3.0|88|{NoteCount}="));
        text.Append(string.Join("|", Enumerable.Repeat("2.0", 88)));
        text.Append('=');
        // A chord step can overshoot a different NoteCount; the cut keeps the rows equal to the
        // header's count.
        foreach (var n in notes.Take(NoteCount))
            text.Append(string.Create(inv, $"{n.noteNo}|{n.noteTime}|{n.longNoteTime}|{n.noteLR}\n"));
        var loaderObject = host.Engine.CreateObject("Loader");
        var loader = new MusicAssetFileLoad(loaderObject);
        if (!loader.DataCallback(text.ToString().TrimEnd())) throw new InvalidOperationException("benchmark chart did not parse");
        loaderObject.Destroy();
        gm.playerMusicData.musicDataLyrics = Enumerable.Range(0, 60).Select(i => "line " + i).ToArray();
        gm.playerMusicData.musicDataLyricsTime = Enumerable.Range(0, 60).Select(i => 3f + i * 2.9f).ToArray();
    }
}
