/*
 * Checks the lobby's settings for instrument sound: the three-way on, off or automatic choice, and
 * the button that steps through soundfont files. Both tests open the settings through BtnSetting,
 * click as a player would, then compare the label or toggle, the stored preference and the sound
 * in use, which have to agree. The soundfont test works on real files in a temporary folder and
 * needs a General MIDI soundfont installed on the machine.
 */
using QVPlay.Engine.Audio;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Tests.Lobby;

public class InstrumentSoundSettingTests
{
    [Fact]
    public void The_row_shows_the_stored_choice_in_the_language_and_a_click_stores_another()
    {
        // The preference is stored before the lobby opens, so the row has to start from it. Only
        // two texts go into the language pack, which leaves the Automatic label to show the
        // fallback.
        using var f = new LobbyFixture([], setUp: gm =>
        {
            gm.languageText["instrumentSound"] = "Instrumentklang";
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
        // The toggles exclude one another, so exactly the last one clicked is on.
        Assert.Equal([false, false, true], new[] { "ToggleInstrumentOn", "ToggleInstrumentOff", "ToggleInstrumentAutomatic" }.Select(IsOn));
    }

    /// <summary>
    /// "text" is a file that was never a soundfont; "cut" is the first 4096 bytes of a real one, so
    /// it starts correctly and then breaks off.
    /// </summary>
    public static TheoryData<string> NotSoundFonts => new() { "text", "cut" };

    [Theory]
    [MemberData(nameof(NotSoundFonts))]
    public void The_soundfont_button_steps_through_the_files_and_a_broken_one_goes_back_to_the_shipped_one(string broken)
    {
        var shipped = SoundFontLocator.Find(null) ?? throw new InvalidOperationException("no General MIDI soundfont installed (apt package timgm6mb-soundfont)");
        // The random name keeps the two runs of this theory, and runs side by side, out of each
        // other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "qvplay-soundfonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The button reaches Another.sf2 on the first press and Zbroken.sf2 on the second, and
            // the asserts below rely on that order.
            var another = Path.Combine(folder, "Another.sf2");
            File.Copy(shipped, another);
            var bad = Path.Combine(folder, "Zbroken.sf2");
            if (broken == "text") File.WriteAllText(bad, "not a soundfont");
            else File.WriteAllBytes(bad, File.ReadAllBytes(shipped)[..4096]);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not offered");

            using var f = new LobbyFixture([]);
            f.Game.Settings.SoundFontFolders = [folder];
            // Loading in the foreground means the shipped soundfont is in use before the first
            // click.
            var sound = InstrumentSound.Install(f.Engine, null, inBackground: false);
            f.Click("BtnSetting");
            var choice = f.Find("BtnSoundFont").Parent!.GetBehaviour<SoundFontChoice>()!;
            string Label() => f.Find("BtnSoundFont").Find("Label")!.GetBehaviour<Text>()!.Value;
            string Stored() => f.Game.Prefs.GetString(InstrumentSound.SoundFontPreferenceKey, "");
            void Press()
            {
                f.Click("BtnSoundFont");
                // The load goes on in real time beside the frames, so each turn runs one frame and
                // sleeps 5 ms. 12000 turns allow at least a minute before the test gives up.
                for (var i = 0; i < 12000 && choice.Loading; i++)
                {
                    f.Headless.Frame();
                    Thread.Sleep(5);
                }
                Assert.False(choice.Loading, "the soundfont never loaded");
            }
            // loaded after the lobby was built, as the start-up load ends in the background
            f.Headless.RunFrames(31);
            // The label is not updated at once, hence the 31 frames run before it is read.
            Assert.Equal("Soundfont: " + Path.GetFileName(shipped), Label());

            Press();
            Assert.Equal(another, sound.SoundFontPath);
            Assert.Equal(another, Stored());
            Assert.Equal("Soundfont: Another.sf2", Label());
            Assert.False(f.Lm.msgPopup.IsOpen);

            Press();
            Assert.True(f.Lm.msgPopup.IsOpen);
            Assert.StartsWith("Zbroken.sf2 is not a soundfont", f.Lm.msgPopup.textMsg!.Value, StringComparison.Ordinal);
            Assert.EndsWith($"Keys and pads sound with {Path.GetFileName(shipped)} again.", f.Lm.msgPopup.textMsg!.Value, StringComparison.Ordinal);
            // The fallback is the shipped soundfont, not Another.sf2, which was sounding until
            // this press.
            Assert.Equal(shipped, sound.SoundFontPath);
            // The broken path must not stay stored, nor the path of Another.sf2.
            Assert.Equal("", Stored());
            Assert.Equal("Soundfont: " + Path.GetFileName(shipped), Label());
            f.Click(f.Lm.msgPopup.objOk!);

            // Stored by hand and broken since: the next start sounds with the shipped one.
            f.Game.Prefs.SetString(InstrumentSound.SoundFontPreferenceKey, bad);
            Assert.Equal(shipped, InstrumentSound.Install(f.Engine, null, inBackground: false).SoundFontPath);
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before the folder is
            // deleted, also when an assert fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
