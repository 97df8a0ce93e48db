/*
 * Builds three separate parts of the result screen: the hit-error bar, the offset offer and the
 * button for weak bars. Each part gets a behaviour on its own object, and the images, texts and
 * buttons created here are stored in that behaviour's fields for it to fill. Positions come from
 * ResultLayout in canvas coordinates, so parts placed inside a parent first have the parent's
 * position subtracted.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using static QVPlay.Game.Scenes.ResultLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The result screen's look back at the run: the hit-error bar, the offset offer and the weak-bars button.</summary>
internal static class ResultReviewBuilder
{
    // Band colours from the outer window (BAD) to the inner one (PERFECT).
    static readonly Color[] s_bands =
    [
        new(0.55f, 0.2f, 0.25f), new(0.75f, 0.5f, 0.2f), new(0.25f, 0.55f, 0.9f), new(1f, 0.85f, 0.35f),
    ];

    public static void Build(SceneObject canvas, LobbyUi ui, RM rm)
    {
        HitErrorBar(canvas, ui);
        RejudgeOffer(canvas, ui);
        WeakBars(canvas, ui, rm);
    }

    static void HitErrorBar(SceneObject canvas, LobbyUi ui)
    {
        var root = UiFactory.CreateRect(canvas, "HitErrorBar", HitError, HitErrorSize);
        var bar = root.AddBehaviour<HitErrorBar>();
        bar.width = HitErrorSize.X;
        bar.columnHeight = HitErrorColumnHeight;
        bar.imgBands = new Image[s_bands.Length];
        for (var i = 0; i < s_bands.Length; i++)
        {
            // The bands are created at full size on the same spot, from the outer window to the
            // inner one, so that the narrower inner bands lie over the wider outer ones. Reversing
            // the colours would reverse that stacking as well.
            bar.imgBands[i] = UiFactory.CreateImage(root, "Band" + i, Vector2.Zero, HitErrorSize, color: s_bands[i]);
            bar.imgBands[i].RaycastTarget = false;
        }
        // This holder has no height and lies on the bar's top edge, at 14 / 2 = 7, so column
        // positions are counted from there. The columns themselves start with height 0.
        var columns = UiFactory.CreateRect(root, "Columns", new Vector2(0, HitErrorSize.Y / 2), new Vector2(HitErrorSize.X, 0));
        bar.imgColumns = new Image[HitErrorColumns];
        for (var c = 0; c < HitErrorColumns; c++)
        {
            bar.imgColumns[c] = UiFactory.CreateImage(columns, "Column" + c, Vector2.Zero, new Vector2(10, 0), color: new Color(0.85f, 0.9f, 1f, 0.85f));
            bar.imgColumns[c].RaycastTarget = false;
        }
        // on time, and the run's mean
        UiFactory.CreateImage(root, "Centre", Vector2.Zero, new Vector2(2, HitErrorSize.Y + 10), color: Color.White).RaycastTarget = false;
        // The marker is 14 + 34 + 8 = 56 high around y = 17, so it reaches from -11 to 45, which
        // is 4 beyond the bar's lower edge and 4 beyond a full column's top.
        bar.imgMean = UiFactory.CreateImage(root, "Mean", new Vector2(0, HitErrorColumnHeight / 2), new Vector2(4, HitErrorSize.Y + HitErrorColumnHeight + 8),
            color: new Color(1f, 0.4f, 0.45f));
        bar.imgMean.RaycastTarget = false;
        // Turns the canvas height into one relative to the bar: -252 + 311 = 59.
        var labelY = HitErrorLabelY - HitError.Y;
        var half = HitErrorSize.X / 2;
        bar.txtEarly = ui.Label(root, "Early", "", new Vector2(-half + 80, labelY), new Vector2(160, 30), 24, LobbyUi.Soft, TextAnchor.MiddleLeft);
        bar.txtMean = ui.Label(root, "MeanText", "", new Vector2(0, labelY), new Vector2(340, 30), 24);
        bar.txtLate = ui.Label(root, "Late", "", new Vector2(half - 80, labelY), new Vector2(160, 30), 24, LobbyUi.Soft, TextAnchor.MiddleRight);
    }

    static void RejudgeOffer(SceneObject canvas, LobbyUi ui)
    {
        var panel = ui.Panel(canvas, "RejudgeOffer", RejudgePanel, RejudgeSize);
        panel.RaycastTarget = false;
        var offer = panel.Object.AddBehaviour<RejudgeOffer>();
        offer.txtOffer = ui.Label(panel.Object, "Offer", "", new Vector2(0, 50), new Vector2(RejudgeSize.X - 20, 34), 22, LobbyUi.Soft);
        offer.txtScore = ui.Label(panel.Object, "RejudgedScore", "", new Vector2(0, 14), new Vector2(RejudgeSize.X - 20, 38), 30, LobbyUi.Gold);
        // The difference turns the button's canvas position into one inside the panel, here (0,
        // -40).
        offer.btnUseOffset = ui.Button(panel.Object, "BtnUseOffset", "", UseOffset - RejudgePanel, UseOffsetSize, offer.BtnUseOffset, 26);
        offer.txtButton = ui.Label(offer.btnUseOffset.Object, "Label", "", Vector2.Zero, UseOffsetSize, 26);
    }

    static void WeakBars(SceneObject canvas, LobbyUi ui, RM rm)
    {
        // The behaviour sits on this holder and not on the button, so the button can be hidden
        // without switching off the object that decides about it.
        var holder = UiFactory.CreateRect(canvas, "WeakBarsOffer", PractiseWeakBars, PractiseWeakBarsSize);
        var offer = holder.AddBehaviour<WeakBarsOffer>();
        offer.rm = rm;
        offer.btnPractise = ui.Button(holder, "BtnPractiseWeakBars", "", Vector2.Zero, PractiseWeakBarsSize, offer.BtnPractiseWeakBars, 30);
        offer.txtButton = ui.Label(offer.btnPractise.Object, "Label", "", Vector2.Zero, PractiseWeakBarsSize, 30);
    }
}
