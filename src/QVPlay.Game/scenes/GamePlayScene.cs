/*
 * Assembles the play scene in code, for piano or drums. Register ties both scene names to the same
 * Build, which picks the flavour from GM.app and not from the name, so callers should take the
 * name from SceneName. Build first makes sure the persistent LoadingPopup exists, then creates the
 * camera, the "PlayField" world, the play manager with its components, and the canvas parts,
 * handing references from one to the next as they appear. It ends with pm.FindComponents and by
 * showing or hiding the popup's piano keys.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Scenes;

/// <summary>Builds the play scenes "PianoGamePlay" and "DrumGamePlay": the code form of their scene files.</summary>
public static class GamePlayScene
{
    public const string Piano = "PianoGamePlay";
    public const string Drum = "DrumGamePlay";

    public static void Register(EngineHost host)
    {
        host.Scenes.Register(Piano, Build);
        host.Scenes.Register(Drum, Build);
    }

    /// <summary>The scene of the running flavour.</summary>
    public static string SceneName(GM gm) => gm.app ? Piano : Drum;

    public static void Build(EngineHost host)
    {
        var gm = GM.For(host);
        var piano = gm.app;
        var art = PlayArt.For(host);
        // The popup outlives scene loads, so this may return one built for an earlier scene.
        // Building it also sets the layer rules that the colliders below depend on.
        var popup = LoadingPopupBuilder.Ensure(host);
        var options = PlayRunOptions.For(host);

        var camera = host.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        var cam = camera.AddBehaviour<Camera>();
        cam.BackgroundColor = new Color(0.04f, 0.035f, 0.09f);
        var fit = camera.AddBehaviour<PlayFieldFit>();
        fit.piano = piano;

        var judgmentY = PlayField.JudgmentY(piano);
        var world = host.CreateObject("PlayField");
        Backdrop(world, art, piano, judgmentY, fit);

        // Scene objects of the play manager and its components.
        // Named for MIDI delivery, which addresses the play manager's object by this name.
        var pmObject = host.CreateObject(MIDIInput.ReceiverName);
        var pm = pmObject.AddBehaviour<PM>();
        var gamePlay = pmObject.AddBehaviour<GamePlay>();
        DrumKeyboard? drum = null;
        // drum stays null for the piano. For drums it receives the pads in lane order, so
        // objAnim[l] and lane l have to mean the same pad.
        if (!piano)
        {
            drum = pmObject.AddBehaviour<DrumKeyboard>();
            drum.noteDrumSprite = art.drumHead;
            drum.objAnim = Pads(world, art);
        }
        pmObject.AddBehaviour<KeyboardTouch>();
        pmObject.AddBehaviour<ComputerKeyboard>();
        pmObject.AddBehaviour<MIDIInput>();
        gamePlay.sectionLoop = pmObject.AddBehaviour<SectionLoopPlayer>();
        gamePlay.forgivingWait = pmObject.AddBehaviour<ForgivingWait>();
        pmObject.AddBehaviour<MidiGuideOut>();
        // With no options object the comparison is null == true, which is false, so auto play
        // stays off.
        if (options?.autoPlay == true) pmObject.AddBehaviour<AutoPlay>();
        if (!piano) PadMouse(pmObject);

        var colliderParent = new SceneObject("NoteColliderParent", world);
        // The parent carries the offset to the judgment line, so the collider's own local position
        // is measured from that line and Judgment can be given just the child.
        colliderParent.Transform.LocalPosition = PlayField.JudgmentCentre(piano);
        var noteCollider = new SceneObject("NoteCollider", colliderParent) { Tag = "NoteCollider" };
        var box = noteCollider.AddBehaviour<BoxCollider2D>();
        box.Size = new Vector2(40, 0.04f);
        box.IsTrigger = true;
        // On this layer the box can still meet notes and bar lines. Ensure switches off only note
        // with note, note with line, line with line, and the key layer with the rest.
        box.Layer = LoadingPopupBuilder.ColliderLayer;

        var canvas = PlayUiBuilder.Canvas(host);

        pm.objJudgment = new SceneObject("Judgment", world);
        var judgment = pm.objJudgment.AddBehaviour<Judgment>();
        judgment.transNoteCollider = noteCollider.Transform;
        var score = pm.objJudgment.AddBehaviour<Score>();

        pm.objSound = new SceneObject("Sound", world);
        var sound = pm.objSound.AddBehaviour<PlaySound>();
        sound.objVisualizer = new SceneObject("Visualizer", world);
        sound.objVisualizer.Transform.LocalPosition = PlayField.JudgmentCentre(piano) + new Vector2(0, piano ? 0.05f : 0.55f);
        var bars = sound.objVisualizer.AddBehaviour<SpectrumBars>();
        if (piano)
        {
            // Behind the notes, across the whole keyboard.
            bars.innerGap = 0.2f;
            // Set before bars.Build so that the bars are made with these sizes. A step of 0.39
            // with bars 0.3 wide leaves gaps of 0.09. The drum branch keeps the behaviour's own
            // defaults.
            bars.spacing = 0.39f;
            bars.barWidth = 0.3f;
            bars.maxHeight = 4f;
            bars.Build(art.barGradient, new Color(0.3f, 0.5f, 1f, 0.16f), new Color(0.9f, 0.4f, 1f, 0.16f));
        }
        else bars.Build(art.barGradient, new Color(0.3f, 0.8f, 1f, 0.5f), new Color(1f, 0.4f, 0.7f, 0.5f));

        pm.objEffect = new SceneObject("Effect", canvas);
        var effect = pm.objEffect.AddBehaviour<GameEffect>();
        // GameEffect sits on the canvas, but its bursts get a parent in the world, so they share
        // coordinates with the lanes.
        effect.objEffectParent = new SceneObject("EffectParent", world);
        effect.objEffectParent.Transform.LocalPosition = PlayField.LaneOrigin(piano) + new Vector2(0, piano ? 0.1f : 0);
        effect.burstTemplate = BurstTemplate(world, art, piano);
        fit.combo = PlayUiBuilder.Combo(canvas, effect);

        pm.objPlayState = new SceneObject("PlayState", canvas);
        var playState = pm.objPlayState.AddBehaviour<PlayState>();
        var lyrics = pm.objPlayState.AddBehaviour<LyricsNoteSprite>();
        PlayUiBuilder.PagesAndLyrics(canvas, lyrics, piano, art);
        // Read after PagesAndLyrics, which gets the lyrics behaviour to fill. A missing text line
        // becomes a null entry, and the array keeps its length of two.
        fit.lyrics = new[] { lyrics.textLyrics[0]?.Transform, lyrics.textLyrics[1]?.Transform };

        var tools = pmObject.AddBehaviour<PracticeTools>();
        // Both helpers are the ones already stored on gamePlay, so the practice panel and the game
        // act on the same instances. Their AddBehaviour calls above must come first.
        tools.loop = gamePlay.sectionLoop;
        tools.forgivingWait = gamePlay.forgivingWait;
        tools.noteNames = world.AddBehaviour<NoteNameLabels>();
        PracticePanelBuilder.Build(canvas, tools, art);
        var countIn = pmObject.AddBehaviour<SectionLoopCountIn>();
        countIn.loop = gamePlay.sectionLoop;
        PracticePanelBuilder.CountIn(canvas, countIn);

        var readyObject = new SceneObject("Ready", canvas);
        var ready = readyObject.AddBehaviour<Ready>();
        gamePlay.ready = ready;
        gamePlay.animReady = PlayUiBuilder.CountDown(ready);

        pm.objMsgPopup = new SceneObject("MsgPopup", canvas);
        var pause = pm.objMsgPopup.AddBehaviour<Pause>();
        PlayUiBuilder.Panel(pm.objPlayState, playState, score, pause, pmObject.AddBehaviour<Metronome>(), art);
        PlayUiBuilder.MidiNotice(canvas, art);
        PlayUiBuilder.PausePanel(canvas, pause, art, piano);
        if (!piano) fit.padLabels = PlayUiBuilder.PadLabels(canvas);

        pm.objGameSetting = new SceneObject("GameSetting", canvas);
        var setting = pm.objGameSetting.AddBehaviour<GameSetting>();
        PlayUiBuilder.SettingPanel(canvas, setting, art);

        if (!piano) PlayUiBuilder.VisualizerToggle(pm.objMsgPopup, sound);
        // Runs after objJudgment, objSound, objEffect, objPlayState, objMsgPopup and
        // objGameSetting are assigned and carry their behaviours. Add new play manager parts above
        // this call.
        pm.FindComponents();
        if (popup.keyboard != null)
        {
            // The keyboard belongs to the persistent popup and keeps its state between scenes, so
            // it is set both ways: a piano scene after a drum scene has to turn it on again. The
            // parent of GunbanWhite is the "Keyboard" object holding all keys.
            var keys = popup.keyboard.GunbanWhiteParent?.Parent;
            keys?.SetActive(piano);
        }
    }

    /// <summary>How far over the judgment line the notes come into sight.</summary>
    const float NoteEntryHeight = 8.75f;

    /// <summary>Background, lanes and the glowing judgment line.</summary>
    static void Backdrop(SceneObject world, PlayArt art, bool piano, float judgmentY, PlayFieldFit fit)
    {
        // Sized to the window by the camera's fit.
        var background = art.playBackground ?? art.background;
        fit.background = Quad(world, "Background", background, new Vector2(PlayField.CentreX, 0), Vector2.One, Color.White, -30);
        // Notes are placed well before they fall; on screens taller than 16:9 this hides them above the field.
        fit.curtain = Quad(world, "TopCurtain", background, new Vector2(PlayField.CentreX, judgmentY + NoteEntryHeight), Vector2.One, Color.White, 15);
        // Must stay equal to the curtain's height above, so that the fit and the curtain agree on
        // where notes appear.
        fit.entryY = judgmentY + NoteEntryHeight;
        if (piano)
        {
            var left = PlayField.LaneOrigin(true).X;
            for (var n = 1; n <= 88; n++)
            {
                var (white, index) = Keyboard.KeyboardFind(n);
                if (white)
                {
                    // A faint line at every C and F marks the octaves for the eye.
                    var cls = (n + 3) % 12;
                    if (cls is 0 or 5)
                        Quad(world, "Octave", art.white, new Vector2(left + index * Keyboard.WhiteKeyStep - PlayArt.WhiteKeyWidth / 2, judgmentY + 4.7f),
                            new Vector2(0.012f, 9.4f), new Color(1, 1, 1, cls == 0 ? 0.16f : 0.07f), -20);
                    continue;
                }
                // Only black keys get here. The 0.18 matches the x offset of the black key's
                // collider in LoadingPopupBuilder, which keeps the dark strip over the key; change
                // both together. A centre 4.7 up with a height of 9.4 puts the strip's foot on the
                // judgment line.
                var x = left + Keyboard.KeyboardBlack(index) * Keyboard.BlackKeyStep + 0.18f;
                Quad(world, "BlackLane", art.white, new Vector2(x, judgmentY + 4.7f), new Vector2(PlayArt.BlackKeyWidth, 9.4f), new Color(0, 0, 0, 0.28f), -25);
            }
            // Order 10 draws the line over the notes (4 and 5) but under the curtain (15) and the
            // keys (20 and 21).
            Quad(world, "JudgmentLine", art.glowLine, PlayField.JudgmentCentre(true), new Vector2(19.2f, 0.22f), new Color(1, 1, 1, 0.9f), 10);
            return;
        }
        var laneLeft = PlayField.LaneOrigin(false).X;
        // PadColors needs an entry for each lane. The strip takes its pad's colour at a quarter of
        // the brightness, and its centre at half its height (4.9 of 9.8) stands it on the judgment
        // line.
        for (var l = 0; l < DrumKeyboard.LaneCount; l++)
        {
            var c = PlayArt.PadColors[l];
            Quad(world, "Lane", art.white, new Vector2(laneLeft + l * DrumKeyboard.LaneStep, judgmentY + 4.9f), new Vector2(1.04f, 9.8f),
                new Color(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f, 0.55f), -25);
        }
        // Order 2 puts the drum line under the notes, unlike the piano's, so falling heads cover
        // it.
        Quad(world, "JudgmentLine", art.glowLine, PlayField.JudgmentCentre(false), new Vector2(8.9f, 0.22f), new Color(1, 1, 1, 0.8f), 2);
    }

    /// <summary>
    /// Position and scale are local to the parent, and a higher order is drawn on top.
    /// </summary>
    static SpriteRenderer Quad(SceneObject parent, string name, Sprite sprite, Vector2 pos, Vector2 scale, Color color, int order)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var sr = o.AddBehaviour<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>The eight pads on the judgment line, each with its "DrumAttack" animation; their order is the lane order.</summary>
    static SceneObject Pads(SceneObject world, PlayArt art)
    {
        var parent = new SceneObject("Pads", world);
        parent.Transform.LocalPosition = PlayField.LaneOrigin(false);
        // The index is the lane and also selects the padFaces and PadColors entries, while the
        // name itself goes to DrumKeyboard.PadTrack. Reordering or renaming an entry therefore
        // affects the art, the position and the track.
        string[] names = { "Clash", "Hihat", "Snare", "Kick", "Tom1", "Tom2", "Tom3", "Ride" };
        var hit = new AnimationClip("Hit", 0.18f).AnimateScale("", (0f, new Vector2(PlayField.PadHitScale, PlayField.PadHitScale)), (0.18f, Vector2.One));
        for (var l = 0; l < names.Length; l++)
        {
            var pad = new SceneObject(names[l], parent);
            pad.Transform.LocalPosition = new Vector2(l * DrumKeyboard.LaneStep, 0);
            pad.Transform.LocalScale = new Vector2(PlayField.PadSize, PlayField.PadSize);
            var sr = pad.AddBehaviour<SpriteRenderer>();
            sr.Sprite = art.padFaces[l] ?? art.pad;
            sr.SortingOrder = LoadingPopupBuilder.WhiteKeyOrder;
            // The coloured ring is only for the fallback pad picture; a pad with its own face gets
            // none. It sits one order above the pad so that it shows.
            if (art.padFaces[l] == null)
            {
                var ring = new SceneObject("Ring", pad);
                var rsr = ring.AddBehaviour<SpriteRenderer>();
                rsr.Sprite = art.padRing;
                rsr.Color = PlayArt.PadColors[l];
                rsr.SortingOrder = LoadingPopupBuilder.WhiteKeyOrder + 1;
            }
            var collider = pad.AddBehaviour<CircleCollider2D>();
            collider.Radius = 0.5f;
            // Ensure makes the key layer ignore layers 0 to 4, so pads cause no contacts with
            // notes, bar lines or the judgment collider.
            collider.Layer = LoadingPopupBuilder.KeyLayer;
            pad.AddBehaviour<KeyboardButton>().no = DrumKeyboard.PadTrack(names[l]);
            var controller = new AnimatorController("Pad");
            var idle = controller.AddState("Idle");
            controller.DefaultState = idle;
            controller.AddState("Hit", hit);
            // An any-state transition lets the trigger start the hit without a separate transition
            // from Idle.
            controller.AddAnyStateTransition("Hit").WhenTrigger("DrumAttack");
            pad.AddBehaviour<Animator>().Controller = controller;
        }
        return parent;
    }

    /// <summary>
    /// The piano has its KeyboardMouse on the popup's "Keyboard" object, which Build deactivates
    /// for drums, so the drum scene needs one of its own.
    /// </summary>
    static void PadMouse(SceneObject pmObject) => pmObject.AddBehaviour<KeyboardMouse>();

    /// <summary>
    /// Makes the pattern that GameEffect receives as burstTemplate. It is left inactive so that the
    /// pattern itself does not play in the scene.
    /// </summary>
    static ParticleBurst BurstTemplate(SceneObject world, PlayArt art, bool piano)
    {
        var o = new SceneObject("BurstTemplate", world);
        var b = o.AddBehaviour<ParticleBurst>();
        b.Sprite = art.spark;
        b.BurstCount = piano ? 10 : 16;
        // Room for several overlapping bursts: four full ones of 16 for drums, or six of 10 for
        // the piano.
        b.Capacity = 64;
        b.Velocity = new Vector2(0, piano ? 2.2f : 2.8f);
        b.VelocitySpread = new Vector2(piano ? 1.4f : 2.4f, 1.4f);
        b.Gravity = new Vector2(0, -3f);
        b.Lifetime = 0.35f;
        b.LifetimeSpread = 0.1f;
        b.StartSize = piano ? 0.22f : 0.4f;
        b.EndSize = 0.02f;
        b.StartColor = new Color(1f, 0.95f, 0.7f, 1f);
        b.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        b.SortingOrder = 30;
        o.SetActive(false);
        return b;
    }
}
