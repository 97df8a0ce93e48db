using QVPlay.Engine;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The settings' choice of the MIDI input notes come from: every input, or one device. Each press moves on to the
/// next connected device and back to all; the choice is kept by name, so it holds again when that device returns.
/// </summary>
public sealed class MidiInputChoice : Behaviour
{
    public const string Every = "All inputs";

    public Text? txtChoice;

    IMidiDevices? _midi;

    GM.LanguageUI? _relabel;

    protected override void Awake()
    {
        _relabel = Show;
        GM.For(Host).languageUI += _relabel;
    }

    protected override void Start()
    {
        if (Host.TryGetService<IMidiDevices>(out var midi))
        {
            _midi = midi;
            midi.DevicesChanged += OnDevicesChanged;
        }
        Show();
    }

    protected override void OnDestroy()
    {
        GM.For(Host).languageUI -= _relabel;
        if (_midi != null) _midi.DevicesChanged -= OnDevicesChanged;
    }

    void OnDevicesChanged(IReadOnlyList<string> _) => Show();

    public void BtnMidiInput()
    {
        if (_midi == null) return;
        var next = Next(_midi.ConnectedDevices, _midi.ChosenInput);
        _midi.ChooseInput(next);
        Keep(Host, PrefKeys.MidiInput, next);
        Show();
    }

    /// <summary>The choice after <paramref name="chosen"/>: none → first device → … → last device → none; an absent one → none.</summary>
    public static string? Next(IReadOnlyList<string> devices, string? chosen)
    {
        var at = chosen == null ? -1 : IndexOf(devices, chosen);
        return chosen != null && at < 0 ? null : at + 1 < devices.Count ? devices[at + 1] : null;
    }

    /// <summary>Stores a device choice by name, or forgets it for none.</summary>
    public static void Keep(EngineHost host, string key, string? name)
    {
        if (!host.TryGetService<IPreferences>(out var prefs)) return;
        if (name == null) prefs.DeleteKey(key);
        else prefs.SetString(key, name);
    }

    public static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == name) return i;
        return -1;
    }

    /// <summary>What the button says: where notes come from now, and why when the choice is unplugged.</summary>
    public static string Describe(GM gm, string? chosen, IReadOnlyList<string> connected) =>
        chosen == null ? LanguageTexts.Format(gm, "midiFrom", "Play from: {0}", LanguageTexts.Get(gm, "midiEvery", Every))
        : IndexOf(connected, chosen) >= 0 ? LanguageTexts.Format(gm, "midiFrom", "Play from: {0}", chosen)
        : LanguageTexts.Format(gm, "midiUnplugged", "{0} unplugged: playing from all inputs", chosen);

    void Show()
    {
        if (txtChoice != null) txtChoice.Value = Describe(GM.For(Host), _midi?.ChosenInput, _midi?.ConnectedDevices ?? []);
    }
}
