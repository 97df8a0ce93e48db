using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// The practice panel's controller: the section loop's marks ("[" start, "]" end, "\" off) and the practice options
/// (F6 note names, F7 forgiving wait, F8 loop speed-up), kept in the preferences. The panel shows in the waiting
/// modes only; the loop in the modes that show bar lines.
/// </summary>
public sealed class PracticeTools : Behaviour
{
    public SectionLoopPlayer loop = null!;
    public ForgivingWait forgivingWait = null!;
    public NoteNameLabels noteNames = null!;

    /// <summary>The panel (shown in the waiting modes), its loop line, and the three options' button labels.</summary>
    public SceneObject? objPanel;
    /// <summary>The loop's line, buttons and speed-up, shown where the mode loops (lessons have no bar lines).</summary>
    public SceneObject? objLoopTools;
    public Text? textLoop;
    public Text? textNames;
    public Text? textForgiving;
    public Text? textSpeedUp;
    public Text? textKeys;

    IPreferences? Prefs => Host.TryGetService<IPreferences>(out var p) ? p : null;
    GM Gm => GM.For(Host);

    GM.MusicListMode Mode => GM.For(Host).musicListMode;

    /// <summary>Song waits at each note in this mode (the options apply there).</summary>
    public bool Waits => Mode is GM.MusicListMode.Practice or GM.MusicListMode.StudyPractice or GM.MusicListMode.Lesson;

    protected override void Start()
    {
        var prefs = Prefs;
        var names = (NoteNameStyle)Math.Clamp(prefs?.GetInt(PrefKeys.PracticeNoteNames, 0) ?? 0, 0, 2);
        noteNames.SetStyle(Waits ? names : NoteNameStyle.Off);
        forgivingWait.on = Waits && (prefs?.GetInt(PrefKeys.PracticeForgivingWait, 0) ?? 0) == 1;
        loop.speedUp = (prefs?.GetInt(PrefKeys.PracticeLoopSpeedUp, 0) ?? 0) == 1;
        loop.Changed += Show;
        objPanel?.SetActive(Waits);
        objLoopTools?.SetActive(SectionLoop.Loops(Mode));
        if (textKeys != null)
            textKeys.Value = SectionLoop.Loops(Mode)
                ? LanguageTexts.Get(Gm, "prKeysLoop", "Keys: [ ] \\ loop, F8 speed-up, F6 names, F7 forgiving")
                : LanguageTexts.Get(Gm, "prKeys", "Keys: F6 names, F7 forgiving");
        Show();
    }

    protected override void OnDestroy() => loop.Changed -= Show;

    public void BtnLoopStart() => loop.MarkStart();

    public void BtnLoopEnd() => loop.MarkEnd();

    public void BtnLoopOff() => loop.Clear();

    /// <summary>Off, letters, do re mi, and round again.</summary>
    public void BtnNoteNames()
    {
        if (!Waits) return;
        var next = (NoteNameStyle)(((int)noteNames.Style + 1) % 3);
        noteNames.SetStyle(next);
        Prefs?.SetInt(PrefKeys.PracticeNoteNames, (int)next);
        Show();
    }

    public void BtnForgivingWait()
    {
        if (!Waits) return;
        forgivingWait.on = !forgivingWait.on;
        Prefs?.SetInt(PrefKeys.PracticeForgivingWait, forgivingWait.on ? 1 : 0);
        Show();
    }

    public void BtnSpeedUp()
    {
        if (!Waits) return;
        loop.speedUp = !loop.speedUp;
        Prefs?.SetInt(PrefKeys.PracticeLoopSpeedUp, loop.speedUp ? 1 : 0);
        Show();
    }

    /// <summary>The loop's line: its bars, tempo and passes, or the marked start, or how to set one.</summary>
    public static string LoopText(SectionLoop? section, int markedFirstBar, int passes, GM? gm = null)
    {
        if (section != null)
            return LanguageTexts.Format(gm, "prLoop", "Loop bars {0}-{1}  {2} %  pass {3}", section.FirstBar, section.LastBar, section.TempoPercent, passes + 1);
        return markedFirstBar > 0
            ? LanguageTexts.Format(gm, "prLoopFrom", "Loop from bar {0}: end with ]", markedFirstBar)
            : LanguageTexts.Get(gm, "prLoopHint", "Loop: [ start  ] end");
    }

    public static string NamesText(NoteNameStyle style, GM? gm = null) => style switch
    {
        NoteNameStyle.Letters => LanguageTexts.Get(gm, "prNamesLetters", "Names: C D E"),
        NoteNameStyle.Solfege => LanguageTexts.Get(gm, "prNamesSolfege", "Names: Do Re Mi"),
        _ => LanguageTexts.Get(gm, "prNamesOff", "Names: off"),
    };

    void Show()
    {
        var gm = Gm;
        if (textLoop != null) textLoop.Value = SectionLoop.Loops(Mode) ? LoopText(loop.loop, loop.markedFirstBar, loop.passes, gm) : "";
        if (textNames != null) textNames.Value = NamesText(noteNames.Style, gm);
        if (textForgiving != null)
            textForgiving.Value = forgivingWait.on ? LanguageTexts.Get(gm, "prForgivingOn", "Forgiving wait: on") : LanguageTexts.Get(gm, "prForgivingOff", "Forgiving wait: off");
        if (textSpeedUp != null)
            textSpeedUp.Value = loop.speedUp ? LanguageTexts.Get(gm, "prSpeedUpOn", "Speed-up: on") : LanguageTexts.Get(gm, "prSpeedUpOff", "Speed-up: off");
    }

    protected override void Update()
    {
        var events = Host.Input.KeyEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.Down) continue;
            switch (e.Key)
            {
                case Key.OemOpenBrackets: BtnLoopStart(); break;
                case Key.OemCloseBrackets: BtnLoopEnd(); break;
                case Key.OemPipe or Key.OemBackslash: BtnLoopOff(); break;
                case Key.F6: BtnNoteNames(); break;
                case Key.F7: BtnForgivingWait(); break;
                case Key.F8: BtnSpeedUp(); break;
            }
        }
    }
}
