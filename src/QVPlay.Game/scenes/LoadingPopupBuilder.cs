/*
 * Builds the LoadingPopup overlay once per host and keeps it across scene loads. Ensure returns a
 * live popup if there is one; otherwise it sets the collision rules, creates the root, gives the
 * popup its factories for notes and bar lines, has it create its notes, and adds the piano
 * keyboard and the loading cover. Notes, lines and key templates are created inactive. The layer
 * and order constants are shared with the play scene, which places its own sprites between them.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using QVPlay.Engine.World;

namespace QVPlay.Game.Scenes;

/// <summary>Builds the persistent overlay with the built-in art: cover, spinner, tip, download bar, note pool and keyboard.</summary>
public static class LoadingPopupBuilder
{
    /// <summary>
    /// Layer 0 is left for objects without a layer of their own. The loop in Ensure covers 0 to 4
    /// by a literal 5, so a new layer means raising that bound as well.
    /// </summary>
    public const int NoteLayer = 1;
    public const int LineLayer = 2;
    public const int ColliderLayer = 3;
    public const int KeyLayer = 4;
    public const int CoverSortOrder = 100;

    /// <summary>
    /// Back to front: bar line, long-note body, note head, white key, black key. The play scene
    /// uses the gap between 5 and 20 for the piano's judgment line (10) and the curtain (15), so
    /// keep that gap open.
    /// </summary>
    public const int BodyOrder = 4, HeadOrder = 5, LineOrder = 1, WhiteKeyOrder = 20, BlackKeyOrder = 21;

    /// <summary>The live overlay, built when there is none.</summary>
    public static LoadingPopup Ensure(EngineHost host)
    {
        var existing = LoadingPopup.For(host);
        if (existing != null) return existing;

        var physics = host.GetSystem<PhysicsWorld>();
        // Among layers 1 to 4, the pairs left active are note with collider and line with
        // collider, which are the meetings at the judgment line.
        physics.IgnoreLayerCollision(NoteLayer, NoteLayer);
        physics.IgnoreLayerCollision(NoteLayer, LineLayer);
        physics.IgnoreLayerCollision(LineLayer, LineLayer);
        // Includes the key layer itself, so neighbouring keys do not touch each other. Keys and
        // pads keep their colliders but make no contacts with these layers.
        for (var l = 0; l < 5; l++) physics.IgnoreLayerCollision(KeyLayer, l);

        var art = PlayArt.For(host);
        var root = host.CreateObject("LoadingPopup");
        root.KeepAcrossLoads = true;
        var popup = root.AddBehaviour<LoadingPopup>();

        popup.tempFollow = new SceneObject("tempFollow", root);
        // Parks the object far outside the visible field.
        popup.tempFollow.Transform.LocalPosition = new Vector2(-1000, -1000);
        var noteParent = new SceneObject("tempNoteParent", root);
        popup.tempNoteParent = noteParent.Transform;
        popup.transFollow = new SceneObject("transFollow", noteParent);
        popup.notePrefabObj = (name, parent) => Note(name, parent);
        popup.noteLinePrefabObj = (name, parent) => Line(name, parent, art);
        // Keep this after the parents and both factories are assigned, since they are what the
        // popup has for making its notes and lines.
        popup.NoteCreate();

        popup.keyboard = root.AddBehaviour<Keyboard>();
        PianoKeys(popup.keyboard, root, art);
        Cover(host, popup, art);
        return popup;
    }

    /// <summary>
    /// Makes one inactive note: a head on the object itself and a body child for long notes. No
    /// sprite is set here; the piano and drum pictures are held by the keyboard behaviours.
    /// </summary>
    static SceneObject Note(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        var head = o.AddBehaviour<SpriteRenderer>();
        head.SortingOrder = HeadOrder;
        var body = new SceneObject("LongNote", o);
        var bodySr = body.AddBehaviour<SpriteRenderer>();
        // Sliced drawing lets the body be stretched to a length without distorting its ends.
        bodySr.DrawMode = SpriteDrawMode.Sliced;
        bodySr.SortingOrder = BodyOrder;
        var box = o.AddBehaviour<BoxCollider2D>();
        box.Size = new Vector2(0.2f, 0.04f);
        box.IsTrigger = true;
        box.Layer = NoteLayer;
        var note = o.AddBehaviour<NotePrefab>();
        note.transLongNote = body.Transform;
        note.sphereCollider = box;
        o.SetActive(false);
        return o;
    }

    static SceneObject Line(string name, SceneObject parent, PlayArt art)
    {
        var o = new SceneObject(name, parent);
        // The line is centred at 9.42 and 19.2 wide, so it runs from -0.18 to 19.02 in its
        // parent's space.
        o.Transform.LocalPosition = new Vector2(9.42f, 0);
        o.Transform.LocalScale = new Vector2(19.2f, 0.02f);
        var sr = o.AddBehaviour<SpriteRenderer>();
        sr.Sprite = art.white;
        sr.Color = new Color(0.7f, 0.75f, 1f, 0.28f);
        sr.SortingOrder = LineOrder;
        var box = o.AddBehaviour<BoxCollider2D>();
        // Given in the line's own units before its scale: 0.05 of 19.2 is 0.96 wide, and 1 of 0.02
        // is as high as the drawn line.
        box.Size = new Vector2(0.05f, 1f);
        box.IsTrigger = true;
        box.Layer = LineLayer;
        o.AddBehaviour<NoteLine>();
        o.SetActive(false);
        return o;
    }

    /// <summary>The piano's key templates and parents; the keys themselves are built by <see cref="Keyboard.GunbanInit"/>.</summary>
    static void PianoKeys(Keyboard keyboard, SceneObject root, PlayArt art)
    {
        var keys = new SceneObject("Keyboard", root);
        // Key 0 sits at the notes' lane origin; the key tops meet the judgment line.
        keys.Transform.LocalPosition = PlayField.LaneOrigin(true);
        // Must stay a direct child of keys: the play scene finds the whole keyboard as this
        // object's parent when it shows or hides it.
        keyboard.GunbanWhiteParent = new SceneObject("GunbanWhite", keys);
        keyboard.GunbanBlackParent = new SceneObject("GunbanBlack", keys);
        // Half the height as a negative offset puts the top edge of the collider at y 0, the level
        // of the judgment line. The black template uses the same rule and also shifts by 0.18 in
        // x.
        keyboard.whiteKeyTemplate = KeyTemplate("WhiteTemplate", keys, art.whiteUp, WhiteKeyOrder,
            new Vector2(PlayArt.WhiteKeyWidth, PlayArt.WhiteKeyHeight), new Vector2(0, -PlayArt.WhiteKeyHeight / 2));
        keyboard.blackKeyTemplate = KeyTemplate("BlackTemplate", keys, art.blackUp, BlackKeyOrder,
            new Vector2(PlayArt.BlackKeyWidth, PlayArt.BlackKeyHeight), new Vector2(0.18f, -PlayArt.BlackKeyHeight / 2));
        // Index 0 is the pressed picture and 1 the released one, in both arrays. The templates
        // start with the released one.
        keyboard.keyboardSpriteWhite = new Sprite?[] { art.whiteDown, art.whiteUp };
        keyboard.keyboardSpriteBlack = new Sprite?[] { art.blackDown, art.blackUp };
        keyboard.noteSprite = art.noteHead;
        keyboard.longNoteSprite = art.noteBody;
        keyboard.noteDrumSprite = art.drumHead;
        keys.AddBehaviour<KeyboardMouse>();
    }

    /// <summary>
    /// The drawn size and the collider share one size, so a click lands on what is seen. The
    /// template is inactive, and only keys made from it should show.
    /// </summary>
    static SceneObject KeyTemplate(string name, SceneObject parent, Sprite face, int order, Vector2 size, Vector2 offset)
    {
        var o = new SceneObject(name, parent);
        var sr = o.AddBehaviour<SpriteRenderer>();
        sr.Sprite = face;
        sr.SortingOrder = order;
        // Drawn to the key's box whatever the art's own proportions (the scene bundle's keys are taller than the box).
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = size;
        var box = o.AddBehaviour<BoxCollider2D>();
        box.Size = size;
        box.Offset = offset;
        box.Layer = KeyLayer;
        o.SetActive(false);
        return o;
    }

    static void Cover(EngineHost host, LoadingPopup popup, PlayArt art)
    {
        var canvas = UiFactory.CreateCanvas(host, "LoadingCanvas", CoverSortOrder);
        canvas.Object.KeepAcrossLoads = true;
        // The canvas is created on its own and then moved under the popup, so the cover belongs to
        // the same persistent tree.
        canvas.Object.SetParent(popup.Object);
        var cover = UiFactory.CreateStretched(canvas.Object, "Loading");
        popup.rectLoading = cover.Transform;
        popup.imgBackground = cover.AddBehaviour<Image>();
        popup.imgBackground.Sprite = art.cover;
        popup.imgBackground.Color = Color.Black;

        var spinner = UiFactory.CreateImage(cover, "Spinner", new Vector2(0, 40), new Vector2(140, 140), art.spinner);
        spinner.RaycastTarget = false;
        // One full turn in 1.2 seconds, or 300 degrees per second. Ending at -360 looks the same
        // as 0, so the loop has no visible jump.
        var spin = new AnimationClip("Spin", 1.2f, loop: true).AnimateRotation("", (0f, 0f), (1.2f, -360f));
        var controller = new AnimatorController("Loading");
        var spinning = controller.AddState("Spin", spin);
        var stopped = controller.AddState("Stop");
        controller.DefaultState = spinning;
        // The two states switch by trigger name: "LoadingStop" leaves Spin, and "LoadingStart"
        // leaves Stop. The spinner turns from the start because Spin is the default, and these
        // strings must match the ones sent to popup.anim.
        spinning.OnTrigger("LoadingStop", "Stop");
        stopped.OnTrigger("LoadingStart", "Spin");
        popup.anim = spinner.Object.AddBehaviour<Animator>();
        popup.anim.Controller = controller;

        popup.objTip = UiFactory.CreateRect(cover, "Tip", new Vector2(0, -360), new Vector2(1500, 120));
        popup.txtTip = UiFactory.CreateText(popup.objTip, "TipText", "", Vector2.Zero, new Vector2(1500, 120), 38, color: new Color(0.8f, 0.85f, 1f));
        popup.txtSmart = UiFactory.CreateText(cover, "Title", "<color=#ffd94d>QV</color>Play", new Vector2(-760, 470), new Vector2(360, 80), 48);

        popup.objDownload = UiFactory.CreateRect(cover, "Download", new Vector2(0, -200), new Vector2(900, 110));
        popup.txtDownload = UiFactory.CreateText(popup.objDownload, "DownloadTitle", "Downloading", new Vector2(-200, 30), new Vector2(500, 50), 34);
        popup.txtDownloadMsg = UiFactory.CreateText(popup.objDownload, "DownloadPercent", "0%", new Vector2(350, 30), new Vector2(200, 50), 34);
        UiFactory.CreateImage(popup.objDownload, "BarBack", new Vector2(0, -25), new Vector2(900, 26), art.panel, new Color(0.25f, 0.25f, 0.35f));
        // Same place and size as BarBack and created after it, so it covers the back as it fills.
        // Progress shows through the horizontal fill, not through a change of width.
        popup.imgDownload = UiFactory.CreateImage(popup.objDownload, "BarFill", new Vector2(0, -25), new Vector2(900, 26), art.white, new Color(0.35f, 0.75f, 1f));
        popup.imgDownload.Type = ImageType.Filled;
        popup.imgDownload.FillMethod = FillMethod.Horizontal;

        var close = UiFactory.CreateButton(cover, "Close", "X", new Vector2(880, 460), new Vector2(90, 90), popup.BtnFadeInOutClose, fontSize: 48);
        close.Object.GetBehaviour<Image>()!.Sprite = art.circleButton;
        close.Object.GetBehaviour<Image>()!.Color = Color.White;
        popup.imgClose = close.Object;
        // Called last, when all the cover's fields on the popup have been assigned.
        popup.FadeInOut();
    }
}
