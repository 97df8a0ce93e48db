/*
 * Builds the practice column and the count-in number, and stores their texts in PracticeTools and
 * SectionLoopCountIn, which write the contents later. Build stacks its rows downwards with one
 * running y, and its buttons call the methods of PracticeTools directly. The loop tools sit in a
 * group of their own, so they can be hidden apart from the note name and waiting options.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>The practice panel: a column left of the score with the loop's line, its three buttons and the three options.</summary>
internal static class PracticePanelBuilder
{
    /// <summary>
    /// With a width of 290 the column covers x -960 to -670, ending where the 1340-wide score area
    /// begins, and it shares that area's centre height of 170.
    /// </summary>
    static readonly Vector2 ColumnCentre = new(-815, 170);
    static readonly Vector2 ButtonSize = new(270, 52);
    const float Row = 60;

    public static void Build(SceneObject canvas, PracticeTools tools, PlayArt art)
    {
        var panel = UiFactory.CreateImage(canvas, "PracticePanel", ColumnCentre, new Vector2(290, 430), art.panelRound, Color.White).Object;
        tools.objPanel = panel;
        // The rows stand at 180, 120, 60, -18 and -78, with the key help at -140. Only the first
        // of the three loop buttons lowers y, which keeps them on one line.
        var y = 180f;
        var loop = UiFactory.CreateStretched(panel, "LoopTools");
        tools.objLoopTools = loop;
        tools.textLoop = Label(loop, "LoopLine", new Vector2(0, y), new Vector2(280, 56), 22);
        tools.textLoop.Wrap = true;
        Button(loop, "LoopStart", "[ Start", new Vector2(-92, y -= Row), new Vector2(86, 52), tools.BtnLoopStart, art).Bound("prLoopStart");
        Button(loop, "LoopEnd", "End ]", new Vector2(0, y), new Vector2(86, 52), tools.BtnLoopEnd, art).Bound("prLoopEnd");
        Button(loop, "LoopOff", "Off \\", new Vector2(92, y), new Vector2(86, 52), tools.BtnLoopOff, art).Bound("prLoopOff");
        tools.textSpeedUp = Button(loop, "SpeedUp", "", new Vector2(0, y -= Row), ButtonSize, tools.BtnSpeedUp, art);
        tools.textNames = Button(panel, "NoteNames", "", new Vector2(0, y -= Row * 1.3f), ButtonSize, tools.BtnNoteNames, art);
        tools.textForgiving = Button(panel, "ForgivingWait", "", new Vector2(0, y -= Row), ButtonSize, tools.BtnForgivingWait, art);
        var keys = Label(panel, "PracticeKeys", new Vector2(0, y - 62), new Vector2(280, 56), 18);
        tools.textKeys = keys;
        keys.Wrap = true;
        keys.Color = new Color(0.72f, 0.76f, 0.9f);
    }

    /// <summary>The count-in's beat number, big in the middle of the field.</summary>
    public static void CountIn(SceneObject canvas, SectionLoopCountIn countIn)
    {
        var beat = Label(canvas, "CountInBeat", new Vector2(0, 60), new Vector2(600, 300), 200);
        beat.Color = new Color(0.55f, 0.85f, 1f);
        countIn.textBeat = beat;
    }

    static Text Label(SceneObject parent, string name, Vector2 pos, Vector2 size, float fontSize)
    {
        var t = UiFactory.CreateText(parent, name, "", pos, size, fontSize, color: Color.White, alignment: TextAnchor.MiddleCenter);
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button whose label the controller rewrites with the option's state.</summary>
    static Text Button(SceneObject parent, string name, string label, Vector2 pos, Vector2 size, Action onClick, PlayArt art)
    {
        // An empty label is passed on as one space. The "Label" child is then fetched without a
        // null check, because its text is what the caller keeps to show the option's state.
        var b = UiFactory.CreateButton(parent, name, label.Length > 0 ? label : " ", pos, size, onClick, fontSize: 24);
        var img = b.Object.GetBehaviour<Image>()!;
        img.Sprite = art.button;
        img.Color = Color.White;
        var text = b.Object.Find("Label")!.GetBehaviour<Text>()!;
        text.Color = Color.White;
        return text;
    }
}
