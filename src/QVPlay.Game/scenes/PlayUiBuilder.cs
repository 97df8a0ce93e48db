/*
 * Builds the play screen's interface in code and hands the created texts, images, sliders and
 * transforms to the controllers that drive them, such as PlayState, Score, Pause, GameSetting and
 * GameEffect. Canvas makes the root object, and the other builders hang their parts under the
 * object passed to them. Button clicks go straight to controller methods, while later changes to
 * texts and sprites come through the references stored here. PausePanel has to run before
 * VisualizerToggle, which finds the pause panel by its path. Three small behaviours then work
 * frame by frame on what was built: they choose the visible score pages, switch the veils and fade
 * the grade.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>The play screen's canvas: the top panel, score pages, lyrics, grade and combo, count-down, pause and sound panels.</summary>
internal static class PlayUiBuilder
{
    /// <summary>
    /// Gold marks values and titles and Soft marks captions and secondary lines, so a change here
    /// recolours text across the whole play screen.
    /// </summary>
    static readonly Color Gold = new(1f, 0.85f, 0.35f);
    static readonly Color Soft = new(0.72f, 0.76f, 0.9f);
    static readonly Vector2 TopCentre = new(0.5f, 1f);

    public static SceneObject Canvas(EngineHost host) => UiFactory.CreateCanvas(host, "PlayCanvas").Object;

    /// <summary>
    /// Labels give up raycasts because several lie on top of buttons, where they would otherwise
    /// take the click meant for the button. A null colour means white, since a Color value cannot
    /// be written as a parameter default.
    /// </summary>
    static Text Label(SceneObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.CreateText(parent, name, text, pos, size, fontSize, color: color ?? Color.White, alignment: align);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Takes the factory's button and replaces its face with the play art, tinted white so that the
    /// sprite keeps its own colours. The search for the "Label" child tolerates a button without
    /// one; the metronome and vocal buttons pass an empty label and add a text of their own under
    /// another name.
    /// </summary>
    static Button SmallButton(SceneObject parent, string name, string label, Vector2 pos, Vector2 size, Action onClick, PlayArt art, float fontSize = 34)
    {
        var b = UiFactory.CreateButton(parent, name, label, pos, size, onClick, fontSize: fontSize);
        var img = b.Object.GetBehaviour<Image>()!;
        img.Sprite = art.button;
        img.Color = Color.White;
        if (b.Object.Find("Label")?.GetBehaviour<Text>() is { } t) t.Color = Color.White;
        return b;
    }

    /// <summary>The header panel with <see cref="PlayState"/>, the score texts, the metronome toggle and the pause button.</summary>
    public static void Panel(SceneObject objPlayState, PlayState playState, Score score, Pause pause, Metronome metronome, PlayArt art)
    {
        var bar = objPlayState;
        // The anchors run from the top left corner to the top right one, so the width of 0 adds
        // nothing to the parent's width and only the height of 130 is a fixed size.
        bar.Transform.SetRect(new Vector2(0, 1), Vector2.One, TopCentre, Vector2.Zero, new Vector2(0, 130));
        var bg = bar.AddBehaviour<Image>();
        bg.Sprite = art.panel;
        bg.Color = Color.White;

        // The header has two alternative groups, free and study, laid over each other: timer and
        // score stand at the same places in both. Each has its own text objects, so PlayState and
        // Score hold a pair of references and have to write to the one in use.
        var info = playState.musicStateInfo;
        var free = UiFactory.CreateStretched(bar, "FreeState");
        playState.objFreeState = free;
        info.albumCover = UiFactory.CreateImage(free, "Cover", new Vector2(-885, 0), new Vector2(106, 106), art.defaultCover, Color.White);
        info.textTitle = Label(free, "Title", "", new Vector2(-590, 20), new Vector2(460, 56), 40, align: TextAnchor.MiddleLeft);
        info.textArtist = Label(free, "Artist", "", new Vector2(-590, -28), new Vector2(460, 40), 28, Soft, TextAnchor.MiddleLeft);
        info.textDifficulty = Label(free, "Difficulty", "", new Vector2(-250, 0), new Vector2(200, 50), 32, Gold);
        info.textTimer = Label(free, "Timer", "00:00", new Vector2(-40, 0), new Vector2(180, 60), 46);
        Label(free, "ScoreLabel", "SCORE", new Vector2(210, 34), new Vector2(300, 30), 22, Soft).Bound("playScore");
        score.textScore = Label(free, "Score", "0", new Vector2(210, -12), new Vector2(320, 64), 56, Gold);

        var study = UiFactory.CreateStretched(bar, "StudyState");
        playState.objStudyState = study;
        info.textPageStudy = Label(study, "Page", "", new Vector2(-780, 0), new Vector2(320, 56), 36, Gold, TextAnchor.MiddleLeft);
        info.textTitleStudy = Label(study, "Title", "", new Vector2(-420, 0), new Vector2(560, 56), 36, align: TextAnchor.MiddleLeft);
        info.textTimerStudy = Label(study, "Timer", "00:00", new Vector2(-40, 0), new Vector2(180, 60), 46);
        Label(study, "ScoreLabel", "SCORE", new Vector2(210, 34), new Vector2(300, 30), 22, Soft).Bound("playScore");
        score.textScoreStudy = Label(study, "Score", "0", new Vector2(210, -12), new Vector2(320, 64), 56, Gold);
        // The study group starts hidden and the free group stays active, since showing both would
        // print two timers and two scores over each other.
        study.SetActive(false);

        var controls = playState.playStateInfo;
        // The controls on the right are packed closely. The steppers cover x 345 to 535 and 535 to
        // 725, the metronome 733 to 797, the vocal button 802 to 878 and the pause button 884 to
        // 958, so widening one means moving its neighbours.
        Stepper(bar, "Sync", "SYNC", "playSync", new Vector2(440, 0), playState.BtnSyncDown, playState.BtnSyncUp, art, out controls.textSync);
        Stepper(bar, "Tempo", "TEMPO", "playTempo", new Vector2(630, 0), playState.BtnTempoDown, playState.BtnTempoUp, art, out controls.textTempo);
        var click = SmallButton(bar, "Metronome", "", new Vector2(765, 0), new Vector2(64, 80), metronome.BtnMetronome, art);
        metronome.imgMetronome = click.Object.GetBehaviour<Image>();
        // Index 0 is the off face and index 1 the on face, and the two voice arrays below keep the
        // same order. Swapping the entries would show the state reversed.
        metronome.spriteMetronome = new Sprite?[] { VocalFace(art, false), VocalFace(art, true) };
        Label(click.Object, "MetronomeLabel", "CLICK", Vector2.Zero, new Vector2(64, 80), 16).Bound("playClick");
        var vocal = SmallButton(bar, "Vocal", "", new Vector2(840, 0), new Vector2(76, 80), playState.BtnVocalOnOff, art);
        controls.imgVoice = vocal.Object.GetBehaviour<Image>();
        controls.spriteVoice = new Sprite?[] { VocalFace(art, false), VocalFace(art, true) };
        controls.spriteMetronome = new Sprite?[] { VocalFace(art, false), VocalFace(art, true) };
        controls.textVoice = Label(vocal.Object, "VocalLabel", "VOICE", Vector2.Zero, new Vector2(76, 80), 20);
        // The button is only 76 wide, so a longer translated caption has to break into lines.
        controls.textVoice.Wrap = true;
        SmallButton(bar, "PauseButton", "II", new Vector2(921, 0), new Vector2(74, 80), pause.BtnPause, art, 40);
    }

    /// <summary>A strip under the header where a MIDI device unplugged or back is told.</summary>
    public static void MidiNotice(SceneObject canvas, PlayArt art)
    {
        var root = UiFactory.CreateRect(canvas, "MidiNotice", new Vector2(0, 372), new Vector2(1100, 60));
        // The behaviour sits on the root and only the strip below it is switched off, so hiding
        // the notice leaves the behaviour's own object active and able to show it again.
        var notice = root.AddBehaviour<MidiDeviceNotice>();
        var strip = UiFactory.CreateImage(root, "NoticeStrip", Vector2.Zero, new Vector2(1100, 60), art.white, new Color(0.78f, 0.34f, 0.12f, 0.92f));
        strip.RaycastTarget = false;
        notice.objNotice = strip.Object;
        notice.textNotice = Label(strip.Object, "NoticeText", "", Vector2.Zero, new Vector2(1060, 56), 30);
        strip.Object.SetActive(false);
    }

    // Without language images the vocal button shows a plain lit or dimmed face.
    static Sprite VocalFace(PlayArt art, bool on) => on ? art.button : art.panel;

    /// <summary>
    /// Lays out one caption above a row of minus, value and plus. The row fills the group's 190
    /// units exactly: the buttons cover -95 to -45 and 45 to 95, and the value takes the 90 between
    /// them. The value text goes back through the out parameter, so the caller can store it in its
    /// own field.
    /// </summary>
    static void Stepper(SceneObject parent, string name, string caption, string key, Vector2 pos, Action down, Action up, PlayArt art, out Text? value)
    {
        var group = UiFactory.CreateRect(parent, name, pos, new Vector2(190, 110));
        Label(group, "Caption", caption, new Vector2(0, 36), new Vector2(190, 30), 22, Soft).Bound(key);
        SmallButton(group, "Down", "-", new Vector2(-70, -12), new Vector2(50, 50), down, art, 36);
        value = Label(group, "Value", "", new Vector2(0, -12), new Vector2(90, 50), 34);
        SmallButton(group, "Up", "+", new Vector2(70, -12), new Vector2(50, 50), up, art, 36);
    }

    /// <summary>The two-page score with its joint highlight, the single lesson page, and the two lyric lines.</summary>
    public static void PagesAndLyrics(SceneObject canvas, LyricsNoteSprite lyrics, bool piano, PlayArt art)
    {
        var pages = UiFactory.CreateRect(canvas, "Score", new Vector2(0, 170), new Vector2(1340, 420));
        // The lesson page and the double page are both built here, one over the other, and
        // ScorePagesVisibility shows one set by the object names. A renamed child falls into its
        // default case and would appear in both modes.
        lyrics.akbo_bg[0] = UiFactory.CreateImage(pages, "LessonBack", Vector2.Zero, new Vector2(700, 420), art.panelRound, Color.White);
        lyrics.akbo_bg[1] = UiFactory.CreateImage(pages, "ScoreBack", Vector2.Zero, new Vector2(1340, 420), art.panelRound, Color.White);
        lyrics.imgNoteSpriteLesson = UiFactory.CreateImage(pages, "LessonPage", Vector2.Zero, new Vector2(660, 398), null, Color.White);
        // Each page is 660 wide and its centre is 332 from the middle, so the left one ends at -2
        // and the right one begins at 2, leaving a gap of 4 between them.
        lyrics.imgNoteSprite[0] = UiFactory.CreateImage(pages, "PageLeft", new Vector2(-332, 0), new Vector2(660, 398), null, Color.White);
        lyrics.imgNoteSprite[1] = UiFactory.CreateImage(pages, "PageRight", new Vector2(332, 0), new Vector2(660, 398), null, Color.White);
        foreach (var img in new[] { lyrics.imgNoteSpriteLesson, lyrics.imgNoteSprite[0], lyrics.imgNoteSprite[1] }) img!.PreserveAspect = true;
        // The highlight's x is the left edge of the bar being played, one of the four bars of the two pages. Its steps
        // (330 piano, 376 drum) are laid over the pages' bars by this track's offset and scale.
        var track = UiFactory.CreateRect(pages, "Joint", new Vector2(piano ? -255 : -185.4f, 0), new Vector2(1340, 398));
        // Scaling the track rather than the steps lets both instruments share one page layout: a
        // drum step of 376 becomes 376 × 330 / 376 = 330, the piano's step, and the drum
        // highlight's width of 375 becomes about 329.
        track.Transform.LocalScale = new Vector2(piano ? 1 : 330f / 376, 1);
        var joint = UiFactory.CreateImage(track, "JointHighlight", new Vector2(-1400, 0), new Vector2(332, 398), art.white, new Color(1f, 0.85f, 0.3f, 0.18f));
        joint.RaycastTarget = false;
        // Replaces the centred rectangle given at creation. The pivot (0, 0.5) makes x the left
        // edge of the highlight, which the steps rely on, and x = -1400 keeps it well to the left
        // of the pages until it is first moved.
        joint.Transform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(-1400, 0), new Vector2(piano ? 332 : 375, 398), new Vector2(0, 0.5f));
        lyrics.rectNoteSpriteJoint = joint.Transform;
        var cursor = UiFactory.CreateImage(pages, "Cursor", new Vector2(-1400, 0), new Vector2(3, 380), art.white, new Color(0.9f, 0.3f, 0.2f, 0.75f));
        cursor.RaycastTarget = false;
        pages.AddBehaviour<ScoreCursor>().cursor = cursor.Transform;
        lyrics.textLyrics[0] = Label(canvas, "Lyrics", LyricsNoteSprite.NoLyrics, new Vector2(0, -150), new Vector2(1600, 70), 50);
        lyrics.textLyrics[1] = Label(canvas, "LyricsNext", LyricsNoteSprite.NoLyrics, new Vector2(0, -210), new Vector2(1600, 50), 34, Soft);
        lyrics.textLyrics[0]!.Font = lyrics.textLyrics[1]!.Font = PlayArt.LyricsFont;
        // The behaviour switches the children of the pages object and not the object itself, so it
        // keeps running while the score is hidden. The lyric lines hang on the canvas and are
        // therefore untouched by it.
        pages.AddBehaviour<ScorePagesVisibility>().lyrics = lyrics;
    }

    /// <summary>The grade word and the combo count with their "Combo" pop.</summary>
    public static Transform Combo(SceneObject canvas, GameEffect effect)
    {
        var root = UiFactory.CreateRect(canvas, "Combo", new Vector2(0, 40), new Vector2(800, 300));
        effect.textGrad = Label(root, "Grade", "", new Vector2(0, 70), new Vector2(800, 120), 100);
        // The count and its caption share this object so that they can be hidden together, while
        // the grade word stays outside it and can show without a combo.
        effect.objCombo = UiFactory.CreateRect(root, "ComboCount", new Vector2(0, -50), new Vector2(400, 140));
        effect.textCombo = Label(effect.objCombo, "ComboNumber", "", new Vector2(0, 10), new Vector2(400, 100), 86, Gold);
        var caption = Label(effect.objCombo, "ComboLabel", "COMBO", new Vector2(0, -55), new Vector2(400, 40), 28, Soft).Bound("playCombo");
        effect.objCombo.SetActive(false);
        const float PopScale = 1.25f;
        // The texts are told the same peak scale that the clip below reaches, so both have to
        // change together through PopScale.
        effect.textGrad.GrowsTo = effect.textCombo.GrowsTo = caption.GrowsTo = PopScale;
        // The clip starts at the peak and shrinks to normal size in 0.15 seconds. It scales the
        // root, so the grade, count and caption pop as one.
        var pop = new AnimationClip("Pop", 0.15f).AnimateScale("", (0f, new Vector2(PopScale, PopScale)), (0.15f, Vector2.One));
        var controller = new AnimatorController("Combo");
        var idle = controller.AddState("Idle");
        controller.DefaultState = idle;
        controller.AddState("Pop", pop);
        // Pop has no following state and rests at its last key, scale 1. The transition from any
        // state lets the "Combo" trigger start the pop from there as well as from Idle.
        controller.AddAnyStateTransition("Pop").WhenTrigger("Combo");
        effect.animCombo = root.AddBehaviour<Animator>();
        effect.animCombo.Controller = controller;
        var fade = root.AddBehaviour<GradeFade>();
        fade.effect = effect;
        fade.caption = caption;
        return root.Transform;
    }

    /// <summary>The count-down: 3, 2, 1, then the clip's end starts play.</summary>
    public static Animator CountDown(Ready ready)
    {
        var o = ready.Object;
        o.Transform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(600, 300));
        var text = o.AddBehaviour<Text>();
        text.FontSize = 200;
        text.Color = Gold;
        text.RaycastTarget = false;
        text.Value = "";
        const float Pop = 1.5f;
        text.GrowsTo = Pop;
        var big = new Vector2(Pop, Pop);
        // Each second begins with a new digit at scale 1.5, which shrinks to 1 within 0.3 seconds
        // and then swells again until the next digit. The events at 0, 1 and 2 seconds fall on the
        // large keys, so a change of timing has to move both. The last key is 1, which leaves the
        // text at normal size.
        var clip = new AnimationClip("Count", 3f)
            .AnimateScale("", (0f, big), (0.3f, Vector2.One), (1f, big), (1.3f, Vector2.One), (2f, big), (2.3f, Vector2.One), (3f, Vector2.One))
            .AddEvent(0f, () => text.Value = "3")
            .AddEvent(1f, () => text.Value = "2")
            .AddEvent(2f, () => text.Value = "1");
        // The end of this clip is what calls ReadyStart, so the clip's length of 3 seconds is also
        // the wait before play. The text is emptied first, so the last digit is gone when play
        // begins.
        clip.OnEnd = () =>
        {
            text.Value = "";
            ready.ReadyStart();
        };
        var controller = new AnimatorController("Ready");
        var idle = controller.AddState("Idle");
        controller.DefaultState = idle;
        // Going back to Idle after the count leaves the animator ready for another "Ready"
        // trigger.
        controller.AddState("Count", clip).ThenAfterEnd("Idle");
        controller.AddAnyStateTransition("Count").WhenTrigger("Ready");
        var animator = o.AddBehaviour<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The pause panel, parked off screen until opened; a dark veil behind it moves with it.</summary>
    public static void PausePanel(SceneObject canvas, Pause pause, PlayArt art, bool piano)
    {
        var root = UiFactory.CreateRect(canvas, "Pause", pause.v2PausePos, new Vector2(720, 840));
        pause.rectPause = root.Transform;
        // The veil is made before the panel so that the panel lies over it, and its 6000 by 4000
        // units reach far past the panel on each side. As a child of the root it moves along, and
        // VeilWhenShown switches it on only at the centre.
        root.AddBehaviour<VeilWhenShown>().veil = UiFactory.CreateImage(root, "Veil", Vector2.Zero, new Vector2(6000, 4000), art.white, new Color(0, 0, 0, 0.6f)).Object;
        var panel = UiFactory.CreateImage(root, "PausePanel", Vector2.Zero, new Vector2(720, 840), art.panelRound, Color.White);
        Label(panel.Object, "PauseTitle", "PAUSE", new Vector2(0, 340), new Vector2(600, 90), 72, Gold).Bound("pause");
        // Each later button lowers y by 105 inside its own argument, giving 225, 120, 15, -90 and
        // -195, so the order of these statements is the order on screen. The last button ends at
        // -238, above the visualiser toggle, which begins at -260, and the help text, which begins
        // at -320.
        var y = 225f;
        pause.objPlayButton = SmallButton(panel.Object, "Resume", "Resume", new Vector2(0, y), new Vector2(460, 86), pause.BtnPlay, art, 40).Bound("resume").Object;
        SmallButton(panel.Object, "Restart", "Restart", new Vector2(0, y -= 105), new Vector2(460, 86), pause.BtnRestart, art, 40).Bound("restart");
        SmallButton(panel.Object, "Settings", "Sound settings", new Vector2(0, y -= 105), new Vector2(460, 86), pause.BtnSetting, art, 40).Bound("soundSettings");
        SmallButton(panel.Object, "MusicSelect", "Music list", new Vector2(0, y -= 105), new Vector2(460, 86), pause.BtnMusicSelect, art, 40).Bound("toList");
        SmallButton(panel.Object, "Main", "Main menu", new Vector2(0, y -= 105), new Vector2(460, 86), pause.BtnMain, art, 40).Bound("toMenu");
        // Space and the side arrows stay the instrument's.
        var keys = root.AddBehaviour<PanelKeys>();
        keys.panel = panel.Object;
        // A lambda is passed instead of a value because the panel's state has to be read at the
        // moment of asking, not while the panel is being built.
        keys.isShown = () => pause.IsOpen;
        keys.spacePresses = false;
        keys.sideKeys = false;
        var help = Label(panel.Object, "KeyHelp", piano
            ? "Keys: Z S X D C V G B H N J M and Q 2 W 3 E R 5 T 6 Y 7 U play two octaves; the arrow keys move them; Esc pauses"
            : "Pads: A S D Space J K L ; or 1 to 8; Esc pauses", new Vector2(0, -360), new Vector2(640, 80), 24, Soft).Bound(piano ? "keyHelpPiano" : "keyHelpDrum");
        help.Wrap = true;
    }

    /// <summary>The visualiser's on/off toggle on the pause panel (drum flavour).</summary>
    public static void VisualizerToggle(SceneObject msgPopup, PlaySound sound)
    {
        // Looks up the panel by path from the popup's parent, so PausePanel must already have
        // built "Pause" under that same parent, and both object names have to stay as they are.
        var panel = msgPopup.Parent!.Find("Pause/PausePanel")!;
        var toggle = UiFactory.CreateToggle(panel, "Visualizer", "Visualiser", new Vector2(0, -285), new Vector2(300, 50), isOn: true, fontSize: 30).Bound("visualiser");
        // The listener is added after the toggle was created as on, so setting that first state
        // does not call ToggleVisualizator.
        toggle.OnValueChanged.AddListener(sound.ToggleVisualizator);
        sound.toggleVisualizator = toggle;
    }

    /// <summary>The computer-keyboard key under each pad, by lane; <see cref="PlayFieldFit"/> places them under their pads.</summary>
    public static Transform?[] PadLabels(SceneObject canvas)
    {
        // The index is the lane, and the returned transforms keep that order. These strings are
        // only displayed and bind no key, so they have to be kept in step with the drum help text
        // on the pause panel.
        string[] labels = { "A", "S", "D", "Space", "J", "K", "L", ";" };
        var placed = new Transform?[labels.Length];
        for (var l = 0; l < labels.Length; l++)
            placed[l] = Label(canvas, "PadKey" + l, labels[l], Vector2.Zero, new Vector2(108, 30), 22, Soft).Transform;
        return placed;
    }

    /// <summary>The sound panel with the five channel sliders.</summary>
    public static void SettingPanel(SceneObject canvas, GameSetting setting, PlayArt art)
    {
        var root = UiFactory.CreateRect(canvas, "Setting", setting.v2SettingPos, new Vector2(900, 760));
        setting.rectSetting = root.Transform;
        root.AddBehaviour<VeilWhenShown>().veil = UiFactory.CreateImage(root, "Veil", Vector2.Zero, new Vector2(6000, 4000), art.white, new Color(0, 0, 0, 0.35f)).Object;
        var panel = UiFactory.CreateImage(root, "SettingPanel", Vector2.Zero, new Vector2(900, 760), art.panelRound, Color.White);
        var keys = root.AddBehaviour<PanelKeys>();
        keys.panel = panel.Object;
        // Open means standing exactly at the centre, the same test that VeilWhenShown uses, so the
        // panel counts as closed while it is parked or still on its way.
        keys.isShown = () => root.Transform.AnchoredPosition == Vector2.Zero;
        keys.spacePresses = false;
        Label(panel.Object, "SettingTitle", "SOUND", new Vector2(0, 310), new Vector2(600, 80), 60, Gold).Bound("soundTitle");
        var gm = GM.For(root.Host);
        // Builds one row per sound channel, at y 200, 100, 0, -100 and -200, which leaves the line
        // at -300 to the buttons. The index also picks the channel's name, its language key and
        // its slots in the setting's arrays, so those need at least five entries.
        for (var i = 0; i < 5; i++)
        {
            var y = 200 - i * 100f;
            Label(panel.Object, "SoundName" + i, Setting.ChannelName(gm, i), new Vector2(-280, y), new Vector2(260, 80), 28, align: TextAnchor.MiddleLeft).Bound(Setting.ChannelNameKeys[i]).Wrap = true;
            // The slider starts at 60 and the value text beside it is written as "60" by hand, so
            // the two have to be changed together.
            var slider = UiFactory.CreateSlider(panel.Object, "Slider" + i, 0, 100, 60, new Vector2(90, y), new Vector2(440, 44), wholeNumbers: true);
            // The lambda captures a variable, not its value. Without this copy the five sliders
            // would share i and report channel 5 once the loop has ended.
            var index = i;
            slider.OnValueChanged.AddListener(_ => setting.SliderSoundChage(index));
            setting.sliderSound[i] = slider;
            setting.textSound[i] = Label(panel.Object, "SoundValue" + i, "60", new Vector2(370, y), new Vector2(100, 50), 32, Gold);
        }
        SmallButton(panel.Object, "Default", "Default", new Vector2(-220, -300), new Vector2(260, 80), () => setting.BtnDefault(true), art, 36).Bound("soundDefault");
        // Saves first and then closes the form. The Back button closes it without calling
        // SettingSave.
        SmallButton(panel.Object, "Save", "Save", new Vector2(80, -300), new Vector2(200, 80), () =>
        {
            setting.SettingSave();
            setting.SettingForm(false);
        }, art, 36).Bound("save");
        SmallButton(panel.Object, "Back", "Back", new Vector2(320, -300), new Vector2(160, 80), () => setting.SettingForm(false), art, 36).Bound("back");
    }
}

/// <summary>Hides the score area when the song has no score images.</summary>
internal sealed class ScorePagesVisibility : Behaviour
{
    public LyricsNoteSprite? lyrics;

    protected override void Update()
    {
        // Without lyrics data, or with no score images, show is false and the children are hidden
        // whatever the mode. The test runs each frame, so images that arrive later bring the pages
        // up without a further call.
        var show = lyrics != null && lyrics.GetNoteSpriteLenth > 0;
        for (var i = 0; i < Object.Children.Count; i++) Object.Children[i].SetActive(show && ShownByLyrics(Object.Children[i]));
    }

    /// <summary>
    /// Chooses by object name and mode: a lesson shows "LessonBack" and "LessonPage", other modes
    /// show the double page and its highlight. Names not listed, such as "Cursor", are allowed in
    /// both.
    /// </summary>
    bool ShownByLyrics(SceneObject child)
    {
        var lesson = GM.For(Host).musicListMode == GM.MusicListMode.Lesson;
        return child.Name switch
        {
            "LessonBack" or "LessonPage" => lesson,
            "ScoreBack" or "PageLeft" or "PageRight" or "Joint" => !lesson,
            _ => true,
        };
    }
}

/// <summary>Shows a panel's veil only while the panel stands at the centre, so a parked panel never darkens the screen.</summary>
internal sealed class VeilWhenShown : Behaviour
{
    SceneObject? _veil;

    /// <summary>
    /// Assigning a veil switches it off at once, so it cannot darken the screen before the first
    /// LateUpdate has checked the panel's position.
    /// </summary>
    public SceneObject? veil
    {
        get => _veil;
        set
        {
            _veil = value;
            _veil?.SetActive(false);
        }
    }

    /// <summary>
    /// Runs after the frame's Update calls, so it sees a move made there in the same frame. The
    /// comparison is exact, and a panel still sliding towards the centre has no veil yet.
    /// </summary>
    protected override void LateUpdate() => _veil?.SetActive(Transform.AnchoredPosition == Vector2.Zero);
}

/// <summary>Fades the grade word and combo out a moment after each judged event.</summary>
internal sealed class GradeFade : Behaviour
{
    public GameEffect? effect;
    /// <summary>The "COMBO" word under the count: it goes with the count, not after it.</summary>
    public Text? caption;
    float _age = 10f;
    /// <summary>
    /// No sum of counts equals -1, so the first Update that finds a grade text takes the branch for
    /// a new event.
    /// </summary>
    int _events = -1;

    protected override void Update()
    {
        if (effect?.textGrad == null) return;
        var s = GM.For(Host).playScoreInfo;
        // A change in this sum stands for a new judgement, whichever grade it was. Setting the
        // counts back to zero for a new run changes it too and also restarts the fade.
        var events = s.i_Perfect + s.i_Great + s.i_Good + s.i_Bad + s.i_Miss;
        if (events != _events)
        {
            _events = events;
            _age = 0;
        }
        else _age += Host.Time.DeltaTime;
        // The alpha stays at 1 for the first 0.3 seconds, since 1.6 - 0.6 = 1, passes 0.5 at 0.55
        // seconds and reaches 0 at 0.8. The clamp holds it there until the next event.
        var a = Math.Clamp(1.6f - _age * 2f, 0f, 1f);
        effect.textGrad.Color = effect.textGrad.Color with { A = a };
        if (effect.textCombo != null) effect.textCombo.Color = effect.textCombo.Color with { A = a };
        if (caption != null) caption.Color = caption.Color with { A = a };
    }
}
