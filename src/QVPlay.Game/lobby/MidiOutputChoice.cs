using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game;

/// <summary>
/// The settings' choice of the MIDI output the guide part goes to: none, or one device, kept by name. Each press moves
/// on to the next output present and back to none.
/// </summary>
public sealed class MidiOutputChoice : Behaviour
{
    public const string None = "none";

    public Text? txtChoice;

    IMidiOutputs? Outputs => Host.TryGetService<IMidiOutputs>(out var o) ? o : null;

    protected override void Start() => Show();

    public void BtnMidiOutput()
    {
        if (Outputs is not { } outputs) return;
        var next = MidiInputChoice.Next(outputs.Outputs, outputs.ChosenOutput);
        outputs.ChooseOutput(next);
        MidiInputChoice.Keep(Host, PrefKeys.MidiOutput, next);
        Show();
    }

    public static string Describe(string? chosen, IReadOnlyList<string> present) =>
        chosen == null ? $"Guide part to: {None}"
        : MidiInputChoice.IndexOf(present, chosen) >= 0 ? $"Guide part to: {chosen}"
        : $"Guide part to: {chosen} (unplugged)";

    // the outputs are looked at every second; the button follows
    protected override void Update()
    {
        if (Host.Time.FrameCount % 30 == 0) Show();
    }

    void Show()
    {
        var outputs = Outputs;
        if (txtChoice != null) txtChoice.Value = Describe(outputs?.ChosenOutput, outputs?.Outputs ?? []);
    }
}
