/*
 * Assembles the lobby screen in one pass. Build fetches the shared game state and art, creates the
 * canvas and the LM object that holds references to the parts, then has a separate builder make
 * each large panel. Later children of the canvas lie over earlier ones, so the backdrop is made
 * first and the message popup last. LM.FindComponents closes the sequence, once the object fields
 * set here are filled.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using static QVPlay.Game.Scenes.LobbyLayout;

namespace QVPlay.Game.Scenes;

/// <summary>
/// Builds the scene "Lobby": the menu, the music list with its strip, start panel and song choice, the settings with
/// the latency calibration, the message popup and the lobby sound.
/// </summary>
public static class LobbyScene
{
    public const string Name = "Lobby";

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    public static void Build(EngineHost host)
    {
        var gm = GM.For(host);
        LoadingPopupBuilder.Ensure(host);
        var art = PlayArt.For(host);
        var lobbyArt = LobbyArt.For(host);
        // An entry already under the default key is kept. Otherwise the lobby's own cover is used,
        // and failing that the one PlayArt draws, so lookups of the default key find an entry
        // after this.
        if (!gm.albumCover.ContainsKey(MusicListScroll.DefaultCover)) gm.albumCover[MusicListScroll.DefaultCover] = lobbyArt.defaultCover ?? art.defaultCover;
        var ui = new LobbyUi(art, gm.languageFont);

        var canvas = UiFactory.CreateCanvas(host, "LobbyCanvas").Object;
        var bg = UiFactory.CreateStretched(canvas, "Background").AddBehaviour<Image>();
        bg.Sprite = lobbyArt.background ?? art.background;
        bg.CoverAspect = true; // circles stay round in a window of any shape
        bg.RaycastTarget = false;

        var lmObject = host.CreateObject("LM");
        var lm = lmObject.AddBehaviour<LM>();
        lmObject.AddBehaviour<LobbyKeys>();
        lm.objEffect[0] = Effect(canvas, "EffectPiano", new Color(0.35f, 0.55f, 1f, 0.12f), art);
        lm.objEffect[1] = Effect(canvas, "EffectDrum", new Color(1f, 0.4f, 0.35f, 0.12f), art);

        lm.objLobbySound = host.CreateObject("LobbySound");
        var sound = lm.objLobbySound.AddBehaviour<LobbySound>();
        // Positions in this array matter: 0 and 4 hold the menu track, 1 to 3 the list track and 5
        // the click, so inserting a clip shifts the ones after it.
        sound.clip = new[] { lobbyArt.menuTrack, lobbyArt.listTrack, lobbyArt.listTrack, lobbyArt.listTrack, lobbyArt.menuTrack, lobbyArt.click };

        ui.Label(canvas, "Title", "<color=#ffd94d>QV</color>Play " + (gm.app ? "Piano" : "Drum"), Title, new Vector2(420, 70), 46, align: TextAnchor.MiddleLeft);
        var name = ui.Label(canvas, "AccountName", "", AccountName, new Vector2(420, 60), 32, LobbyUi.Soft, TextAnchor.MiddleRight);
        lm.musicListAccountInfo.Add(name);

        lm.objMenu = LobbyMenuBuilder.Build(canvas, ui);
        lm.objMusicList = LobbyListBuilder.Build(canvas, ui, gm, lobbyArt);
        lm.objSetting = SettingsPanelBuilder.Build(canvas, ui, gm).Object;
        var receiver = host.CreateObject(MIDIInput.ReceiverName);
        receiver.AddBehaviour<LobbyMidiInput>();
        // The lambda reads lm.menu at the click, not here, so the button can be made before that
        // reference is filled.
        ui.Button(canvas, "BtnSetting", "Settings", SettingButton, new Vector2(220, 64), () => lm.menu.MusicSelectResult(6), 28).Bound("menuSetting");
        // over everything but the message popup, the header's button included
        CalibrationPanelBuilder.Build(canvas, ui, receiver, lobbyArt);
        var mySongs = lmObject.AddBehaviour<MySongsWatch>();
        mySongs.textStatus = ui.Label(canvas, "MySongsStatus", "", MySongsStatus, new Vector2(900, 44), 26, LobbyUi.Soft);
        mySongs.partChoice = PartChoicePanelBuilder.Build(canvas, ui);
        lm.objMsgPopup = MessagePopup(canvas, ui, gm);
        // Must stay after the assignments above, since a search made earlier would meet object
        // fields still unset.
        lm.FindComponents();
    }

    /// <summary>
    /// Makes a hidden row of six glows along the lower part of the screen. The x positions run from
    /// -800 to 800 in steps of 320, and y alternates between -470 and -430.
    /// </summary>
    static SceneObject Effect(SceneObject canvas, string name, Color color, PlayArt art)
    {
        var o = UiFactory.CreateStretched(canvas, name);
        for (var i = 0; i < 6; i++)
        {
            var glow = UiFactory.CreateImage(o, "Glow", new Vector2(-800 + i * 320, -470 + (i % 2) * 40), new Vector2(260, 260), art.spark, color);
            glow.RaycastTarget = false;
        }
        o.SetActive(false);
        return o;
    }

    static SceneObject MessagePopup(SceneObject canvas, LobbyUi ui, GM gm)
    {
        var root = UiFactory.CreateStretched(canvas, "MsgPopup");
        var popup = root.AddBehaviour<LobbyMsgPopup>();
        popup.rectMsgPopup = root.Transform;
        // The blocker is made before the panel, so it dims what lies behind while the popup's own
        // buttons stay in front and clickable.
        LobbyUi.Blocker(root, 0.55f);
        var panel = ui.Panel(root, "Panel", Vector2.Zero, MessageSize).Object;
        popup.textMsg = ui.Label(panel, "Message", "", new Vector2(0, 60), new Vector2(900, 280), 36);
        popup.textMsg.Wrap = true;
        popup.objOk = ui.Button(panel, "Ok", LobbyText.Get(gm, "ok"), new Vector2(-170, -160), new Vector2(280, 90), popup.LobbyMsgPopupOk).Object;
        popup.objClose = ui.Button(panel, "Close", LobbyText.Get(gm, "close"), new Vector2(170, -160), new Vector2(280, 90), popup.LobbyMsgPopupClose).Object;
        popup.textOk = popup.objOk.Find("Label")?.GetBehaviour<Text>();
        popup.textClose = popup.objClose.Find("Label")?.GetBehaviour<Text>();
        // The popup is hidden by position, not by deactivation: its object stays active and waits
        // at the parking spot.
        root.Transform.AnchoredPosition = LobbyMsgPopup.v2ParkPos;
        return root;
    }
}
