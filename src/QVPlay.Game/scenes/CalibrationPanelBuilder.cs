using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>
/// The latency calibration panel over the lobby: a lane where the ten notes fall to the hit line, the clock, the
/// offset stepper, start/stop, the hit pad, the run's summary with its suggestion, and the close button.
/// </summary>
public static class CalibrationPanelBuilder
{
    static readonly Vector2 PanelSize = new(1500, 900);
    // The lane: notes fall from its top to the hit line, 4 s on the way.
    static readonly Vector2 Lane = new(-430, -50), LaneSize = new(300, 640);
    const float HitLineFromBottom = 110;
    static readonly Vector2 NoteSize = new(240, 36);
    const float RightX = 300;

    /// <summary>Builds the panel on the lobby's canvas and its hit handling on the receiver object of note messages.</summary>
    internal static SyncSet Build(SceneObject canvas, LobbyUi ui, SceneObject receiver, LobbyArt art)
    {
        var root = UiFactory.CreateStretched(canvas, "SyncSet");
        var sync = root.AddBehaviour<SyncSet>();
        sync.rectSyncSet = root.Transform;
        sync.clip = art.calibrationClip;
        // dark enough that the lobby below does not distract from the falling notes
        LobbyUi.Blocker(root, 0.88f);
        var panel = ui.Panel(root, "Panel", Vector2.Zero, PanelSize).Object;
        ui.Label(panel, "Title", "Latency calibration", new Vector2(0, 395), new Vector2(900, 70), 46, LobbyUi.Gold).Bound("syncSetting");
        var guide = ui.Label(panel, "Guide", "Hit a key when each note reaches the line.", new Vector2(0, 315), new Vector2(1300, 90), 26, LobbyUi.Soft);
        guide.Wrap = true;
        guide.Bound("syncGuide");

        var input = receiver.AddBehaviour<SyncInput>();
        input.syncSet = sync;
        BuildLane(panel, ui, sync, input);

        ui.Label(panel, "ClockCaption", "Clock", new Vector2(RightX, 250), new Vector2(400, 40), 26, LobbyUi.Soft).Bound("calClock");
        sync.mTextTimer = ui.Label(panel, "Timer", "00:00", new Vector2(RightX, 185), new Vector2(400, 90), 76);

        ui.Label(panel, "OffsetCaption", "Offset", new Vector2(RightX - 300, 70), new Vector2(200, 60), 30, LobbyUi.Soft, TextAnchor.MiddleLeft).Bound("calOffset");
        ui.Button(panel, "BtnSyncDown", "-", new Vector2(RightX - 90, 70), new Vector2(90, 80), sync.BtnSyncDown, 40);
        sync.mTextSync = ui.Label(panel, "TextSync", "0.0", new Vector2(RightX + 40, 70), new Vector2(150, 70), 40);
        ui.Button(panel, "BtnSyncUp", "+", new Vector2(RightX + 170, 70), new Vector2(90, 80), sync.BtnSyncUp, 40);
        ui.Label(panel, "OffsetHint", "Up / Down", new Vector2(RightX + 330, 70), new Vector2(180, 40), 22, LobbyUi.Soft).Bound("calUpDown");

        var startStop = ui.Button(panel, "BtnStartStop", "Start", new Vector2(RightX - 130, -60), new Vector2(300, 100), sync.SyncStartStop, 34);
        sync.imgStartStop = startStop.Object.GetBehaviour<Image>();
        sync.txtStartStop = startStop.Object.Find("Label")?.GetBehaviour<Text>();
        // a hit counts on the press, at its own moment (SyncInput), so the pad's click itself does nothing
        var pad = ui.Button(panel, "HitPad", "Hit  ( 1 )", new Vector2(RightX + 200, -60), new Vector2(300, 100), static () => { }, 36).Bound("calHit");
        input.objHitPad = pad.Object;

        sync.txtSummary = ui.Label(panel, "Summary", "", new Vector2(RightX, -210), new Vector2(800, 140), 30);
        sync.txtSummary.Wrap = true;
        sync.txtSummary.Object.SetActive(false);
        sync.btnSuggestion = ui.Button(panel, "BtnSuggestion", "Use", new Vector2(RightX - 130, -360), new Vector2(300, 80), sync.BtnSuggestion, 30).Bound("calUse");
        sync.btnSuggestion.Object.SetActive(false);
        ui.Button(panel, "BtnClose", "Close", new Vector2(RightX + 200, -360), new Vector2(300, 80), () => sync.SyncSetForm(false), 30).Bound("close");

        root.Transform.AnchoredPosition = sync.v2SyncSetPos;
        return sync;
    }

    static void BuildLane(SceneObject panel, LobbyUi ui, SyncSet sync, SyncInput input)
    {
        var lane = ui.Panel(panel, "Lane", Lane, LaneSize, new Color(0.05f, 0.06f, 0.12f, 0.95f));
        lane.RaycastTarget = false;
        lane.Object.AddBehaviour<RectMask>();
        // Everything on the lane is placed from the hit line (height 0).
        var track = UiFactory.CreateRect(lane.Object, "Track", new Vector2(0, -LaneSize.Y / 2 + HitLineFromBottom), new Vector2(LaneSize.X, 0));
        var line = UiFactory.CreateImage(track, "HitLine", Vector2.Zero, new Vector2(LaneSize.X, 6), ui.Art.white, LobbyUi.Gold);
        line.RaycastTarget = false;
        var end = UiFactory.CreateRect(track, "EndPoint", new Vector2(0, LaneSize.Y - HitLineFromBottom), new Vector2(10, 10));
        sync.rectEndPoint = end.Transform;
        var follow = UiFactory.CreateRect(track, "NoteFollow", Vector2.Zero, new Vector2(LaneSize.X, 0));
        sync.rectNoteFollow = follow.Transform;
        var art = ui.Art;
        sync.rectNoteTemplate = parent =>
        {
            var note = UiFactory.CreateImage(parent, "Note", Vector2.Zero, NoteSize, art.noteHead[0], Color.White);
            note.RaycastTarget = false;
            return note.Transform;
        };

        var flash = UiFactory.CreateImage(track, "Finish", Vector2.Zero, new Vector2(LaneSize.X, 40), art.glowLine, new Color(1, 1, 1, 0));
        flash.RaycastTarget = false;
        input.imgFinish = flash;
        var ring = UiFactory.CreateImage(track, "HitEffect", Vector2.Zero, new Vector2(120, 120), art.spark, new Color(1, 1, 1, 0));
        ring.RaycastTarget = false;
        input.particleEffectHit = ring;
        input.mText = ui.Label(track, "Judgement", "", new Vector2(0, 150), new Vector2(LaneSize.X, 70), 50);
        input.mText.Color = new Color(1, 1, 1, 0);
    }
}
