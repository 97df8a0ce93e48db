/*
 * Builds one settings row with a caption and three toggles in a shared ToggleGroup, and returns
 * the InstrumentSoundSetting that receives the choice. A toggle's place in the three name arrays
 * is the mode number passed to ToggleMode and the slot it fills in toggleMode.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Scenes;

/// <summary>The settings panel's "instrument sound" row: a caption and three toggles in a group, texts from the language pack.</summary>
public static class InstrumentSoundRowBuilder
{
    /// <summary>
    /// These three arrays run in parallel and must keep the same length and order, since position
    /// 0, 1 or 2 is the mode.
    /// </summary>
    static readonly string[] s_labels = ["On", "Off", "Automatic"];
    static readonly string[] s_labelKeys = ["instrumentSoundOn", "instrumentSoundOff", "instrumentSoundAutomatic"];
    static readonly string[] s_names = ["ToggleInstrumentOn", "ToggleInstrumentOff", "ToggleInstrumentAutomatic"];
    static readonly Vector2 RowSize = new(700, 64), ToggleSize = new(150, 56);
    const float CaptionX = -190, FirstToggleX = 25, ToggleStep = 160;

    public static InstrumentSoundSetting Build(SceneObject panel, LobbyUi ui, Vector2 position)
    {
        var row = UiFactory.CreateRect(panel, "InstrumentSound", position, RowSize);
        var choice = row.AddBehaviour<InstrumentSoundSetting>();
        var group = row.AddBehaviour<ToggleGroup>();
        var caption = ui.Label(row, "Caption", "Instrument sound", new Vector2(CaptionX, 0), new Vector2(240, RowSize.Y), 26, LobbyUi.Soft, TextAnchor.MiddleLeft);
        caption.Wrap = true;
        SplashUi.Bind(caption, "instrumentSound");
        for (var i = 0; i < s_labels.Length; i++)
        {
            // A for loop has one shared variable, so capturing i would make each listener report
            // 3. The copy keeps 0, 1 and 2 apart.
            var index = i;
            var toggle = ui.PictureToggle(row, s_names[i], s_labels[i], new Vector2(FirstToggleX + i * ToggleStep, 0), ToggleSize, group, 24);
            if (toggle.Object.Find("Label")?.GetBehaviour<Text>() is { } label) SplashUi.Bind(label, s_labelKeys[i]);
            toggle.OnValueChanged.AddListener(on => choice.ToggleMode(index, on));
            choice.toggleMode[i] = toggle;
        }
        return choice;
    }
}
