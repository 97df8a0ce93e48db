/*
 * Drives the lobby's settings panel through a headless host, clicking scene objects and checking
 * labels, popups, scenes and saved preferences. The fixture's server is shared, so each case signs
 * up its own account. OpenSettings uses the services the host came with, while SettingsWith swaps
 * in fake MIDI devices, and optionally outputs, and loads the lobby again. Both wait for the
 * loading to end before they click, because the tests reach the popup and panels through LM.
 */
using QVPlay.Content.Language;
using QVPlay.Engine;
using QVPlay.Engine.Headless;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>The lobby's settings against the embedded server: language, logout, clearing the cache.</summary>
public sealed class SettingServerTests(LobbyServer server) : IClassFixture<LobbyServer>
{
    /// <summary>A lobby with its settings open from the header's button.</summary>
    HeadlessHost OpenSettings(string key)
    {
        var h = server.Lobby(key);
        h.Frame();
        h.Frame();
        // A missing loading popup counts as finished too, since null also fails the inner pattern.
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true } && LM.For(h.Engine) != null, 20), "the lobby never showed");
        h.ClickObject("BtnSetting");
        Assert.True(Setting.For(h.Engine)!.IsShown, "the settings never opened");
        Assert.Equal(GM.LobbyState.SETTING, GM.For(h.Engine).lobbyState);
        return h;
    }

    static LobbyMsgPopup Popup(HeadlessHost h) => LM.For(h.Engine)!.msgPopup;

    /// <summary>What a label or a button's label reads.</summary>
    static string Words(SceneObject? o) =>
        (o?.GetBehaviour<Text>() ?? o?.Find("Label")?.GetBehaviour<Text>() ?? throw new InvalidOperationException($"no text on {o?.Name}")).Value;

    /// <summary>
    /// Picks a language from the open dropdown, waits for its pack and compares the shown texts
    /// with it, first across the lobby and then in the result scene. The host is never restarted,
    /// so panels already built have to be rewritten in place.
    /// </summary>
    [Theory]
    [InlineData('k')]
    [InlineData('v')]
    public void A_language_chosen_in_the_list_reaches_every_panel_and_the_result_without_a_reload(char letter)
    {
        var key = server.Account($"lang-{letter}@setting.test", "Lingo" + letter);
        using var h = OpenSettings(key);
        var gm = GM.For(h.Engine);
        var setting = Setting.For(h.Engine)!;
        // The letter's position is used three times: as the list item's number, for the wait
        // message and as the value saved in the preferences.
        var index = Languages.Letters.IndexOf(letter);

        setting.dropdownLanguage!.Value = 1; // the current one: nothing happens
        Assert.False(Popup(h).IsOpen);
        h.ClickObject(setting.dropdownLanguage.Object);
        h.ClickObject(h.Object("Item " + index));
        Assert.True(Popup(h).IsOpen);
        Assert.Equal(FirstRunTexts.WaitMessage(index), Popup(h).textMsg!.Value);
        Assert.True(RunUntil(h, () => !Popup(h).IsOpen, 60), "the language never loaded");
        Assert.Equal(index, h.Engine.GetService<IPreferences>().GetInt(PrefKeys.DownLoadUserChk));

        // A pack can hold a line break as a backslash and an n, while the labels hold a real one,
        // so the values are converted before comparing.
        var pack = Languages.Texts(letter).ToDictionary(p => p.Key, p => p.Value.Replace("\\n", "\n", StringComparison.Ordinal));
        var english = Languages.Texts('e').ToDictionary(p => p.Key, p => p.Value);
        var bound = new List<LangageUI>();
        // Parked panels are inactive, hence includeInactive. Bindings without a text, or with an
        // id the pack lacks, are left out of the check.
        foreach (var o in h.Engine.Find("LobbyCanvas")!.Children) o.GetBehavioursInChildren(bound, includeInactive: true);
        Assert.All(bound.Where(b => b.langageTxt != null && pack.ContainsKey(b.langageID)), b => Assert.Equal(pack[b.langageID], b.langageTxt!.Value));

        // the panels built before the change, shown or parked, each read in the new language
        var lm = LM.For(h.Engine)!;
        var choice = lm.musicChoice.Object.Find("ChoicePanel")!;
        var list = lm.musicListInfo;
        (string Shown, string Key)[] lobby =
        [
            (Words(h.Object("BtnSetting")), "menuSetting"),
            (Words(setting.Object.Find("Panel/Heading")), "menuSetting"),
            (Words(setting.Object.Find("Panel/BtnClearCache")), "clearCacheButton"),
            (Words(h.Object("LobbyCanvas/Menu/Hint")), "menuHint"),
            (Words(choice.Find("DifficultyLabel")), "difficulty"),
            (Words(choice.Find("Ranking/RankLabel")), "ranking"),
            (Words(choice.Find("Best/BestLabel")), "bestScore"),
            (((Text)list.inputFieldSearch!.Placeholder!).Value, "search"),
            (Words(h.Object("BackButton")), "back"),
            (list.dropdownCategory!.Options[0], "catHot"),
            (setting.txtMidiNote!.Value, "midiNoNote"),
        ];
        Assert.All(lobby, t => Assert.Equal(pack[t.Key], t.Shown));
        // Guards against a pack that merely repeats the English, so a key may be listed here only
        // if its translation differs.
        Assert.All(lobby, t => Assert.NotEqual(english[t.Key], t.Shown));

        gm.playScoreInfo = new GM.PlayerScoreInfo { i_Score = 100, i_MaxCombo = 3, i_Perfect = 3 };
        h.Engine.Scenes.Load(ResultScene.Name);
        Assert.True(RunUntil(h, () => RM.For(h.Engine) != null && LoadingPopup.For(h.Engine) is not { fadeStart: true }, 20), "the result never showed");
        (string Shown, string Key)[] result =
        [
            (Words(h.Object("RateCaption")), "rate"),
            (Words(h.Object("BestCaption")), "bestScore"),
            (Words(h.Object("MaxComboCaption")), "maxCombo"),
            (Words(h.Object("RankTitle")), "ranking"),
            (Words(h.Object("BtnGameReStart")), "retry"),
            (Words(h.Object("BtnMusicSelect")), "toList"),
            (Words(h.Object("BtnMain")), "toMenu"),
        ];
        Assert.All(result, t => Assert.Equal(pack[t.Key], t.Shown));
        Assert.Empty(server.Errors);
    }

    /// <summary>
    /// Presses logout twice: closing the first popup must leave the account key alone, and
    /// accepting the second removes it and returns to the splash scene.
    /// </summary>
    [Fact]
    public void Logging_out_forgets_the_key_and_goes_back_to_the_start()
    {
        var key = server.Account("out@setting.test", "Leaver");
        using var h = OpenSettings(key);
        var prefs = h.Engine.GetService<IPreferences>();
        // Set to 1 beforehand so that the 0 read at the end shows a reset and not an untouched
        // preference.
        prefs.SetInt(PrefKeys.AutoLogin, 1);
        h.ClickObject("BtnLogOut");
        Assert.True(Popup(h).IsOpen);
        h.ClickObject(Popup(h).objClose!);
        Assert.True(prefs.HasKey(PrefKeys.AccountKey));
        h.ClickObject("BtnLogOut");
        h.ClickObject(Popup(h).objOk!);
        h.Frame();
        Assert.Equal(SplashScene.Name, h.Engine.Scenes.ActiveScene);
        Assert.False(prefs.HasKey(PrefKeys.AccountKey));
        Assert.Equal(0, prefs.GetInt(PrefKeys.AutoLogin));
    }

    /// <summary>
    /// Four presses show nothing and the fifth asks. Once the question is closed the count starts
    /// from zero, so presses six to nine show nothing and the tenth asks again. The account key
    /// survives the refusal and goes with the yes.
    /// </summary>
    [Fact]
    public void Clearing_the_cache_takes_five_presses_and_a_yes()
    {
        var key = server.Account("cache@setting.test", "Cleaner");
        using var h = OpenSettings(key);
        var prefs = h.Engine.GetService<IPreferences>();
        for (var i = 0; i < 4; i++) h.ClickObject("BtnClearCache");
        Assert.False(Popup(h).IsOpen);
        h.ClickObject("BtnClearCache");
        Assert.True(Popup(h).IsOpen);
        var gm = GM.For(h.Engine);
        Assert.Equal(gm.languageText.GetValueOrDefault("clearCache", "Clear Cache ?"), Popup(h).textMsg!.Value);
        h.ClickObject(Popup(h).objClose!);
        Assert.True(prefs.HasKey(PrefKeys.AccountKey));
        for (var i = 0; i < 4; i++) h.ClickObject("BtnClearCache");
        Assert.False(Popup(h).IsOpen);
        h.ClickObject("BtnClearCache");
        h.ClickObject(Popup(h).objOk!);
        Assert.False(prefs.HasKey(PrefKeys.AccountKey));
    }

    sealed class FakeMidiDevices : IMidiDevices
    {
        public IReadOnlyList<string> ConnectedDevices { get; set; } = ["Stage Piano"];
        public event Action<IReadOnlyList<string>>? DevicesChanged;
        /// <summary>
        /// Replaces the whole list and stores it before raising the event, so a handler that reads
        /// ConnectedDevices sees the new names. Without arguments it passes an empty array: nothing
        /// is connected.
        /// </summary>
        public void Plug(params string[] names)
        {
            ConnectedDevices = names;
            DevicesChanged?.Invoke(names);
        }
        public string? ChosenInput { get; private set; }
        public void ChooseInput(string? name) => ChosenInput = name;
    }

    /// <summary>A new account's lobby with <paramref name="devices"/> as its MIDI inputs and the settings open.</summary>
    HeadlessHost SettingsWith(FakeMidiDevices devices, string email, string nickname, IMidiOutputs? outputs = null)
    {
        var h = server.Lobby(server.Account(email, nickname));
        h.Engine.SetService<IMidiDevices>(devices);
        // The parameter's declared type registers this under IMidiOutputs, whereas the line above
        // has to name its interface. Null leaves the host's service as it is.
        if (outputs != null) h.Engine.SetService(outputs);
        // Loaded again after the services are set, so that the lobby's panels are built with the
        // fakes in place.
        h.Engine.Scenes.Load(LobbyScene.Name);
        h.Frame();
        h.Frame();
        Assert.True(RunUntil(h, () => LoadingPopup.For(h.Engine) is not { fadeStart: true } && LM.For(h.Engine) != null, 20), "the lobby never showed");
        h.ClickObject("BtnSetting");
        return h;
    }

    /// <summary>
    /// Counts as ready only while an output is chosen, and drops what is sent, since the tests look
    /// at the choice alone.
    /// </summary>
    sealed class FakeMidiOutputs : IMidiOutputs
    {
        public IReadOnlyList<string> Outputs { get; set; } = ["Lit Keys"];
        public string? ChosenOutput { get; private set; }
        public void ChooseOutput(string? name) => ChosenOutput = name;
        public bool Ready => ChosenOutput != null;
        public void Send(byte status, byte data1, byte data2) { }
    }

    /// <summary>
    /// With a single output the button has two stops: none, Lit Keys, then none again. Service,
    /// preference and label must agree after each press, and choosing none removes the preference
    /// instead of saving an empty name.
    /// </summary>
    [Fact]
    public void The_guide_part_output_is_chosen_from_none_and_the_outputs_present_and_kept()
    {
        var outputs = new FakeMidiOutputs();
        using var h = SettingsWith(new FakeMidiDevices(), "midiout@setting.test", "Organist", outputs);
        var prefs = h.Engine.GetService<IPreferences>();
        string Label() => h.Engine.Find("BtnMidiOutput")!.Find("Label")!.GetBehaviour<QVPlay.Engine.Ui.Text>()!.Value;
        Assert.Equal("Guide part to: none", Label());
        h.ClickObject("BtnMidiOutput");
        Assert.Equal(("Lit Keys", "Lit Keys", "Guide part to: Lit Keys"), (outputs.ChosenOutput, prefs.GetString(PrefKeys.MidiOutput), Label()));
        h.ClickObject("BtnMidiOutput");
        Assert.Equal(((string?)null, false, "Guide part to: none"), (outputs.ChosenOutput, prefs.HasKey(PrefKeys.MidiOutput), Label()));
    }

    /// <summary>
    /// Goes round a ring of all inputs, Stage Piano and Pad Kit. Unplugging the chosen Pad Kit
    /// changes the label at once, from the event alone, and the next press leads back to all inputs
    /// and removes the saved name.
    /// </summary>
    [Fact]
    public void The_midi_input_choice_goes_round_the_devices_is_kept_and_says_when_its_device_is_unplugged()
    {
        var devices = new FakeMidiDevices();
        devices.Plug("Stage Piano", "Pad Kit");
        using var h = SettingsWith(devices, "midichoice@setting.test", "Pianist");
        var prefs = h.Engine.GetService<IPreferences>();
        string Label() => h.Engine.Find("BtnMidiInput")!.Find("Label")!.GetBehaviour<QVPlay.Engine.Ui.Text>()!.Value;
        Assert.Equal("Play from: All inputs", Label());
        h.ClickObject("BtnMidiInput");
        Assert.Equal(("Stage Piano", "Stage Piano", "Play from: Stage Piano"), (devices.ChosenInput, prefs.GetString(PrefKeys.MidiInput), Label()));
        h.ClickObject("BtnMidiInput");
        Assert.Equal(("Pad Kit", "Play from: Pad Kit"), (devices.ChosenInput, Label()));
        devices.Plug("Stage Piano");
        Assert.Equal("Pad Kit unplugged: playing from all inputs", Label());
        h.ClickObject("BtnMidiInput");
        Assert.Equal(((string?)null, false, "Play from: All inputs"), (devices.ChosenInput, prefs.HasKey(PrefKeys.MidiInput), Label()));
    }

    [Fact]
    public void The_midi_inputs_follow_plugging_and_the_last_note_shows()
    {
        var devices = new FakeMidiDevices();
        using var h = SettingsWith(devices, "midi@setting.test", "Drummer");
        var setting = Setting.For(h.Engine)!;
        Assert.Equal("Stage Piano", setting.txtMidiDevices!.Value);
        devices.Plug("Stage Piano", "Pad Kit");
        Assert.Equal("Stage Piano\nPad Kit", setting.txtMidiDevices.Value);
        devices.Plug();
        Assert.Equal("No MIDI device connected", setting.txtMidiDevices.Value);
        var receiver = h.Engine.Find(MIDIInput.ReceiverName)!;
        // A malformed message leaves the note text at its dash.
        receiver.SendMessage("MidiMessageNoteOn", "bad");
        Assert.Equal("Last note: -", setting.txtMidiNote!.Value);
        // Bars part the fields: the third, 64, is shown as the note and the fourth, 77, as the
        // velocity.
        receiver.SendMessage("MidiMessageNoteOn", "0|144|64|77");
        Assert.Equal("Last note: 64 (velocity 77)", setting.txtMidiNote.Value);
    }
}
