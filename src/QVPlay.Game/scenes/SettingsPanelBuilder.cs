/*
 * Builds the settings panel under a full-size root and wires its controls to the Setting behaviour
 * on that root. Setting is created first because the controls take its methods as listeners, and
 * its fields are then filled with the controls it has to read or update. Sound font, MIDI input
 * and MIDI output each have a behaviour of their own on the panel, which handles its button and
 * rewrites that button's label. Positions are relative to the panel's centre, in a left and a
 * right column. The root is moved to Setting's own position at the end.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>The lobby's settings panel: language, soundfont, volumes, window, MIDI inputs, and the account and cache buttons.</summary>
public static class SettingsPanelBuilder
{
    static readonly Vector2 PanelSize = new(1500, 900);
    /// <summary>
    /// Centres of the two columns: a 630-wide control spans -735 to -105 on the left and 65 to 695
    /// on the right, inside the panel's -750 to 750.
    /// </summary>
    const float LeftX = -420, RightX = 380;

    public static Setting Build(SceneObject canvas, LobbyUi ui, GM gm)
    {
        var root = UiFactory.CreateStretched(canvas, "Setting");
        var setting = root.AddBehaviour<Setting>();
        setting.rectSetting = root.Transform;
        LobbyUi.Blocker(root, 0.6f);
        var panel = ui.Panel(root, "Panel", Vector2.Zero, PanelSize).Object;
        var keys = root.AddBehaviour<PanelKeys>();
        keys.panel = panel;
        // Keys work while the panel is shown, no message popup is open and the lobby is in its
        // SETTING state. A missing LM counts as no popup, because null != true holds.
        keys.isShown = () => setting.IsShown && LM.For(setting.Host)?.msgPopup.IsOpen != true && GM.For(setting.Host).lobbyState == GM.LobbyState.SETTING;
        ui.Label(panel, "Heading", "Settings", new Vector2(0, 400), new Vector2(600, 70), 46, LobbyUi.Gold).Bound("menuSetting");

        ui.Label(panel, "LanguageCaption", "Language", new Vector2(LeftX - 190, 300), new Vector2(240, 60), 30, LobbyUi.Soft, TextAnchor.MiddleLeft).Bound("settingLanguage");
        var dropdown = UiFactory.CreateDropdown(panel, "DropdownLanguage", FirstRunTexts.LanguageNames, new Vector2(LeftX + 110, 300), new Vector2(380, 66), gm.languageFont, 28);
        dropdown.OnValueChanged.AddListener(setting.DropDownLanguage);
        setting.dropdownLanguage = dropdown;

        var soundFont = panel.AddBehaviour<SoundFontChoice>();
        var font = ui.Button(panel, "BtnSoundFont", SoundFontChoice.Describe(null, null, gm), new Vector2(LeftX, 231), new Vector2(630, 46), soundFont.BtnSoundFont, 24);
        // The button's caption is a child named "Label"; if it is not found, txtChoice stays null.
        // The MIDI choices below depend on the same name.
        soundFont.txtChoice = font.Object.Find("Label")?.GetBehaviour<Text>();

        var sound = UiFactory.CreateRect(panel, "Sound", new Vector2(LeftX, -40), new Vector2(700, 560));
        setting.obj_Sound = sound;
        for (var k = 0; k < Setting.Channels.Length; k++)
        {
            // Rows step down by 80 from y = 200, so k = 3 lands at -40. The buttons at -230 limit
            // how many channels fit.
            var y = 200 - k * 80;
            // A for loop has one k for all its closures. Without this copy each slider would
            // report the value k has after the loop, Channels.Length, instead of its own channel.
            var channel = k;
            ui.Label(sound, "Caption" + k, Setting.ChannelName(gm, k), new Vector2(-295, y), new Vector2(250, 70), 26, LobbyUi.Soft, TextAnchor.MiddleLeft).Bound(Setting.ChannelNameKeys[k]).Wrap = true;
            var slider = UiFactory.CreateSlider(sound, "SliderSound" + k, 0, 100, gm.SoundVolume[k], new Vector2(30, y), new Vector2(380, 36), wholeNumbers: true);
            // Added after the slider got its starting volume, so setting that value cannot call
            // Setting before sliderSound[k] and textSound[k] are filled.
            slider.OnValueChanged.AddListener(_ => setting.SliderSoundChage(channel));
            setting.sliderSound[k] = slider;
            setting.textSound[k] = ui.Label(sound, "TextSound" + k, "", new Vector2(280, y), new Vector2(90, 60), 28);
        }
        ui.Button(sound, "BtnDefault", "Default", new Vector2(-170, -230), new Vector2(240, 70), () => setting.BtnDefault(false), 28).Bound("soundDefault");
        ui.Button(sound, "BtnSave", "Save", new Vector2(110, -230), new Vector2(240, 70), setting.SettingSave, 28).Bound("save");

        // Takes the same place and size as the Sound block. Nothing here hides either of them;
        // Setting holds both objects and so can swap them.
        var notics = UiFactory.CreateRect(panel, "Notics", new Vector2(LeftX, -40), new Vector2(700, 560));
        setting.obj_Notics = notics;
        setting.txtNoteTitle = ui.Label(notics, "NoteTitle", "", new Vector2(0, 220), new Vector2(640, 60), 32, LobbyUi.Gold);
        setting.txtNotics = ui.Label(notics, "Notics", "QVPlay: learn the piano and the drums with the songs you like.", new Vector2(0, 20), new Vector2(640, 300), 28).Bound("infoText");
        setting.txtNotics.Wrap = true;
        // Starts fully transparent, so the text in the same area stays readable until the image's
        // colour is changed.
        setting.imgNotics = UiFactory.CreateImage(notics, "ImgNotics", new Vector2(0, -5), new Vector2(600, 338), color: new Color(1, 1, 1, 0));
        ui.Button(notics, "BtnNoticsClose", "Back", new Vector2(0, -230), new Vector2(240, 70), setting.BtnNoticsClose, 28).Bound("back");

        var toggleWindows = UiFactory.CreateToggle(panel, "ToggleWindows", "Full screen", new Vector2(RightX - 170, 300), new Vector2(300, 60), font: gm.languageFont, fontSize: 28).Bound("fullScreen");
        toggleWindows.OnValueChanged.AddListener(setting.ToggleWindows);
        setting.toggleWindows = toggleWindows;

        ui.Label(panel, "MidiCaption", "MIDI inputs", new Vector2(RightX, 210), new Vector2(640, 50), 30, LobbyUi.Soft, TextAnchor.MiddleLeft).Bound("midiInputs");
        setting.txtMidiDevices = ui.Label(panel, "MidiDevices", "", new Vector2(RightX, 143), new Vector2(640, 74), 26, align: TextAnchor.UpperLeft);
        setting.txtMidiNote = ui.Label(panel, "MidiNote", Setting.NoteText(gm, null), new Vector2(RightX, 38), new Vector2(640, 46), 26, LobbyUi.Gold, TextAnchor.MiddleLeft);
        var inputChoice = panel.AddBehaviour<MidiInputChoice>();
        // Described with no device and an empty list, as the real choice is not known while
        // building; the label is kept below so it can be rewritten.
        var choose = ui.Button(panel, "BtnMidiInput", MidiInputChoice.Describe(gm, null, []), new Vector2(RightX, 80), new Vector2(630, 46), inputChoice.BtnMidiInput, 24);
        inputChoice.txtChoice = choose.Object.Find("Label")?.GetBehaviour<Text>();
        var outputChoice = panel.AddBehaviour<MidiOutputChoice>();
        var send = ui.Button(panel, "BtnMidiOutput", MidiOutputChoice.Describe(gm, null, []), new Vector2(RightX, -22), new Vector2(630, 46), outputChoice.BtnMidiOutput, 24);
        outputChoice.txtChoice = send.Object.Find("Label")?.GetBehaviour<Text>();

        // SyncSet is looked up at the click, not while building, and the click does nothing when
        // there is none.
        ui.Button(panel, "BtnCalibration", "Latency", new Vector2(RightX - 170, -90), new Vector2(290, 70), () => SyncSet.For(setting.Host)?.SyncSetForm(true), 28).Bound("syncButton");
        ui.Button(panel, "BtnGameInfo", "Information", new Vector2(RightX + 170, -90), new Vector2(290, 70), setting.BtnGameInfo, 28).Bound("infoTitle");
        ui.Button(panel, "BtnHomePage", "Home Page", new Vector2(RightX - 170, -180), new Vector2(290, 70), setting.BtnHomePage, 28).Bound("homePage");
        ui.Button(panel, "BtnClearCache", "Clear Cache", new Vector2(RightX + 170, -180), new Vector2(290, 70), setting.BtnClearCache, 28).Bound("clearCacheButton");
        ui.Button(panel, "BtnLogOut", "Log Out", new Vector2(RightX - 170, -270), new Vector2(290, 70), setting.BtnLogOut, 28).Bound("logout");
        ui.Button(panel, "BtnClose", "Close", new Vector2(RightX + 170, -270), new Vector2(290, 70), setting.BtnClose, 28).Bound("close");

        // The toggle has a parent of its own so that Setting can show or hide this row through
        // obj_Manager.
        var manager = UiFactory.CreateRect(panel, "Manager", new Vector2(RightX, -360), new Vector2(640, 70));
        setting.obj_Manager = manager;
        var offline = UiFactory.CreateToggle(manager, "ToggleOffline", "Staff offline mode", Vector2.Zero, new Vector2(400, 60), font: gm.languageFont, fontSize: 28).Bound("offlineMode");
        // The new value is dropped because ManagerSave takes no argument; the toggle itself is
        // kept in setting.toggle.
        offline.OnValueChanged.AddListener(_ => setting.ManagerSave());
        setting.toggle = offline;

        // The Sound block ends at y = -320 (-40 minus half of 560), so this row is centred below
        // it.
        InstrumentSoundRowBuilder.Build(panel, ui, new Vector2(LeftX, -350));

        setting.txtVer = ui.Label(panel, "Ver", "", new Vector2(-560, -410), new Vector2(320, 40), 22, LobbyUi.Soft, TextAnchor.MiddleLeft);
        root.Transform.AnchoredPosition = setting.v2SettingPos;
        return setting;
    }
}
