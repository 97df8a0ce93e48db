using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>
/// Tells the player on the play screen when the chosen MIDI input or output goes away mid-song (the game falls back:
/// every input plays, the guide part sounds here) and when it comes back, for a few seconds each time.
/// </summary>
public sealed class MidiDeviceNotice : Behaviour
{
    public const float ShownSeconds = 5f;

    /// <summary>The strip the message shows on, hidden while there is nothing to tell.</summary>
    public SceneObject? objNotice;
    public Text? textNotice;

    IMidiDevices? _inputs;
    IMidiOutputs? _outputs;
    bool _inputMissing, _outputMissing;
    double _hideAt = double.NegativeInfinity;

    protected override void Start()
    {
        _outputs = Host.TryGetService<IMidiOutputs>(out var outputs) ? outputs : null;
        if (Host.TryGetService<IMidiDevices>(out var inputs))
        {
            _inputs = inputs;
            inputs.DevicesChanged += OnDevicesChanged;
            OnDevicesChanged(inputs.ConnectedDevices);
        }
        Show(false);
    }

    protected override void OnDestroy()
    {
        if (_inputs != null) _inputs.DevicesChanged -= OnDevicesChanged;
    }

    void OnDevicesChanged(IReadOnlyList<string> connected)
    {
        if (_inputs?.ChosenInput is not { } chosen) return;
        var missing = MidiInputChoice.IndexOf(connected, chosen) < 0;
        if (missing == _inputMissing) return;
        _inputMissing = missing;
        Tell(missing ? MidiInputChoice.Describe(GM.For(Host), chosen, connected) : LanguageTexts.Format(GM.For(Host), "midiBack", "{0} is back: playing from it", chosen));
    }

    // the output is opened again off the main thread; its state is looked at every frame (two reads, no allocation)
    protected override void Update()
    {
        if (_outputs?.ChosenOutput is { } chosen)
        {
            var missing = !_outputs.Ready;
            if (missing != _outputMissing)
            {
                _outputMissing = missing;
                Tell(missing
                    ? LanguageTexts.Format(GM.For(Host), "midiGuideHere", "{0} unplugged: the guide part plays here", chosen)
                    : LanguageTexts.Format(GM.For(Host), "midiGuideBack", "{0} is back: the guide part goes to it", chosen));
            }
        }
        if (Host.Time.UnscaledTime >= _hideAt && _hideAt > double.NegativeInfinity)
        {
            _hideAt = double.NegativeInfinity;
            Show(false);
        }
    }

    void Tell(string message)
    {
        if (textNotice != null) textNotice.Value = message;
        _hideAt = Host.Time.UnscaledTime + ShownSeconds;
        Show(true);
    }

    void Show(bool shown) => objNotice?.SetActive(shown);

    public bool IsShown => objNotice?.ActiveSelf == true;
}
