/*
 * Lays out the part-choice dialog and fills the lists of a PartChoicePanel behaviour, which
 * handles the buttons. Track label, listen button and role button are added once per row, so the
 * same index in the three lists means the same row. All positions are offsets from the centre of
 * the box, and the finished panel is left parked.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>Builds the part-choice panel of the player's own songs: a title, a row per track (listen, role), the key, and its two buttons.</summary>
public static class PartChoicePanelBuilder
{
    /// <summary>Rows shown; a file with more tracks lists its first ones (the rest keep the importer's choice).</summary>
    public const int Rows = 12;

    static readonly Vector2 PanelSize = new(1500, 960);
    /// <summary>
    /// Row centres run from 270 down to 270 - 11 * 52 = -302. The last track label ends at -326,
    /// just above the foot buttons, whose top edge is at -355, so there is no room for a thirteenth
    /// row.
    /// </summary>
    const float FirstRowY = 270, RowStep = 52;
    static readonly Vector2 TrackSize = new(990, 48), RoleSize = new(260, 46), ListenSize = new(64, 46);
    /// <summary>
    /// Column centres, which must agree with the widths above: tracks span -700 to 290, listen
    /// buttons 343 to 407 and roles 430 to 690, all within the box's half width of 750.
    /// </summary>
    const float TrackX = -205, RoleX = 560, ListenX = 375;
    const float FootY = -400;
    static readonly Vector2 KeyStepSize = new(80, 80);

    public static PartChoicePanel Build(SceneObject canvas, LobbyUi ui)
    {
        var root = UiFactory.CreateStretched(canvas, "PartChoice");
        var panel = root.AddBehaviour<PartChoicePanel>();
        panel.rectPanel = root.Transform;
        LobbyUi.Blocker(root, 0.55f);
        var box = ui.Panel(root, "Panel", Vector2.Zero, PanelSize).Object;
        panel.textTitle = ui.Label(box, "Title", "", new Vector2(0, 420), new Vector2(1400, 60), 40);
        panel.textHint = ui.Label(box, "Hint", "", new Vector2(0, 350), new Vector2(1400, 44), 28, LobbyUi.Soft);
        for (int i = 0; i < Rows; i++)
        {
            float y = FirstRowY - i * RowStep;
            panel.textTracks.Add(ui.Label(box, "Track " + i, "", new Vector2(TrackX, y), TrackSize, 26, align: TextAnchor.MiddleLeft));
            // Each pass needs its own copy for the click lambdas; capturing i would make every
            // button pass 12, the value after the loop.
            int row = i;
            panel.btnListens.Add(ui.Button(box, "Listen " + i, "\u25B6", new Vector2(ListenX, y), ListenSize, () => panel.BtnListen(row), 26));
            panel.btnRoles.Add(ui.Button(box, "Role " + i, PartChoicePanel.RoleText(TrackRole.Band), new Vector2(RoleX, y), RoleSize, () => panel.BtnRole(row), 26));
        }
        ui.Label(box, "KeyCaption", "Key", new Vector2(-640, FootY), new Vector2(110, 60), 30, LobbyUi.Soft).Bound("partKey");
        ui.Button(box, "KeyDown", "\u2212", new Vector2(-540, FootY), KeyStepSize, panel.BtnKeyDown, 40);
        panel.textKey = ui.Label(box, "Key", PartChoicePanel.KeyText(0), new Vector2(-385, FootY), new Vector2(220, 60), 28);
        ui.Button(box, "KeyUp", "+", new Vector2(-230, FootY), KeyStepSize, panel.BtnKeyUp, 40);
        ui.Button(box, "UseParts", "Use these parts", new Vector2(130, FootY), new Vector2(360, 90), panel.BtnUse, 30).Bound("partUse");
        ui.Button(box, "KeepParts", "Keep", new Vector2(510, FootY), new Vector2(280, 90), panel.Close, 30).Bound("partKeep");
        // Moves the whole dialog, blocker included, to its parking spot, so it does not catch
        // clicks meant for the lobby.
        root.Transform.AnchoredPosition = PartChoicePanel.ParkPos;
        return panel;
    }
}
