using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Results;

/// <summary>
/// Keeps the finished run among the song's last runs on this device and offers "practise the weakest bars": a
/// section loop over the two weakest bars of those runs at 75 % tempo. Hidden when the run recorded nothing.
/// </summary>
public sealed class WeakBarsOffer : Behaviour
{
    public Button? btnPractise;
    public Text? txtButton;
    /// <summary>The screen's manager, whose cover hides the change of scene.</summary>
    public RM? rm;

    /// <summary>The bars chosen (in order; empty when none), and the runs they were chosen from.</summary>
    public int[] weakBars = Array.Empty<int>();
    public int runsKept;

    protected override void Start()
    {
        var gm = GM.For(Host);
        var record = gm.playTiming;
        var song = gm.playMusicSelect.musicInfo.musicID;
        var lines = SectionLoopBars.Lines(gm);
        // a chart without bar lines has no section to loop, nor has a lesson (it shows none)
        if (record.EventCount > 0 && !string.IsNullOrEmpty(song) && SectionLoopBars.Count(lines) > 0
            && gm.musicListMode != GM.MusicListMode.Lesson)
        {
            var run = WeakBars.FromRecord(record, lines);
            var runs = KeptRuns.For(Host).Add(song, gm.playMusicSelect.noteDifficulty, run);
            runsKept = runs.Count;
            weakBars = WeakBars.Choose(runs, SectionLoopBars.Count(lines));
        }
        Object.SetActive(weakBars.Length > 0);
        if (weakBars.Length == 0) return;
        var (first, last) = (weakBars[0], weakBars[^1]);
        Set(txtButton, first == last
            ? LanguageTexts.Format(gm, "weakBar", "Practise bar {0}", N(first))
            : LanguageTexts.Format(gm, "weakBars", "Practise bars {0} to {1}", N(first), N(last)));
        Host.Log.Info($"weak bars over {runsKept} runs: {string.Join(", ", weakBars)}");
    }

    /// <summary>Plays the song again looping from the first weak bar to the last, slowed down.</summary>
    public void BtnPractiseWeakBars()
    {
        if (weakBars.Length == 0) return;
        var loop = new SectionLoop(weakBars[0], weakBars[^1], SectionLoop.WeakBarsTempo);
        Host.Log.Info($"practise weak bars {loop.FirstBar}-{loop.LastBar} at {loop.TempoPercent} %");
        if (rm != null) rm.Cover(() => SectionLoop.PlayCurrentSong(Host, loop));
        else SectionLoop.PlayCurrentSong(Host, loop);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
