/*
 * Drives the instrument sound row of the lobby's settings through LobbyFixture. Stored preferences
 * and language texts go in before the scene loads; clicks then have to change the toggles and the
 * stored value together.
 */
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests.Lobby;

public class InstrumentSoundSettingTests
{
    [Fact]
    public void The_row_shows_the_stored_choice_in_the_language_and_a_click_stores_another()
    {
        using var f = new LobbyFixture([], setUp: gm =>
        {
            // Only the caption and the off label get a translation, so the automatic label can
            // show the fallback.
            gm.languageText["instrumentSound"] = "Instrumentklang";
            // Storing On first proves that the row reads the preference and does not merely show a
            // default.
            gm.languageText["instrumentSoundOff"] = "Aus";
        }, stored: p => p.SetString(InstrumentSound.PreferenceKey, InstrumentSound.On));
        f.Click("BtnSetting");
        bool IsOn(string name) => f.Find(name).GetBehaviour<Toggle>()!.IsOn;
        string Label(string name) => f.Find(name).Find("Label")!.GetBehaviour<Text>()!.Value;

        Assert.True(IsOn("ToggleInstrumentOn"));
        Assert.Equal(InstrumentSound.On, f.Game.Prefs.GetString(InstrumentSound.PreferenceKey, ""));
        Assert.Equal("Instrumentklang", f.Find("InstrumentSound").Find("Caption")!.GetBehaviour<Text>()!.Value);
        Assert.Equal("Aus", Label("ToggleInstrumentOff"));
        Assert.Equal("Automatic", Label("ToggleInstrumentAutomatic")); // no text in the pack: the scene's own

        f.Click("ToggleInstrumentOff");
        Assert.Equal(InstrumentSound.Off, f.Game.Prefs.GetString(InstrumentSound.PreferenceKey, ""));
        Assert.False(InstrumentSound.Audible(f.Engine));
        Assert.False(IsOn("ToggleInstrumentOn"));

        f.Click("ToggleInstrumentAutomatic");
        Assert.Equal(InstrumentSound.Automatic, f.Game.Prefs.GetString(InstrumentSound.PreferenceKey, ""));
        // Exactly one toggle may be on, so choosing automatic must also clear off.
        Assert.Equal([false, false, true], new[] { "ToggleInstrumentOn", "ToggleInstrumentOff", "ToggleInstrumentAutomatic" }.Select(IsOn));
    }
}
