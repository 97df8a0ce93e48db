using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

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

    public static string Describe(GM gm, string? chosen, IReadOnlyList<string> present) =>
        chosen == null ? LanguageTexts.Format(gm, "midiGuideTo", "Guide part to: {0}", LanguageTexts.Get(gm, "midiGuideNone", None))
        : MidiInputChoice.IndexOf(present, chosen) >= 0 ? LanguageTexts.Format(gm, "midiGuideTo", "Guide part to: {0}", chosen)
        : LanguageTexts.Format(gm, "midiGuideUnplugged", "Guide part to: {0} (unplugged)", chosen);

    // the outputs are looked at every second; the button follows
    protected override void Update()
    {
        if (Host.Time.FrameCount % 30 == 0) Show();
    }

    void Show()
    {
        var outputs = Outputs;
        if (txtChoice != null) txtChoice.Value = Describe(GM.For(Host), outputs?.ChosenOutput, outputs?.Outputs ?? []);
    }
}
