using QVPlay.Engine;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The settings row for the "instrument sound" preference: one of three toggles, on, off or automatic. A choice
/// is stored at once; struck notes read it on every press.
/// </summary>
public sealed class InstrumentSoundSetting : Behaviour
{
    /// <summary>The stored value of each toggle, in their order on the row.</summary>
    public static readonly string[] Modes = [InstrumentSound.On, InstrumentSound.Off, InstrumentSound.Automatic];

    public Toggle?[] toggleMode = new Toggle?[3];

    bool _showing;

    protected override void Start() => Show();

    /// <summary>Turns on the toggle of the stored choice (showing it stores nothing).</summary>
    public void Show()
    {
        var mode = InstrumentSound.Mode(Host);
        _showing = true;
        for (var i = 0; i < Modes.Length; i++)
            if (toggleMode[i] is { } toggle) toggle.IsOn = Modes[i] == mode;
        _showing = false;
    }

    public void ToggleMode(int index, bool on)
    {
        if (_showing || !on || !Host.TryGetService<IPreferences>(out var prefs)) return;
        prefs.SetString(InstrumentSound.PreferenceKey, Modes[index]);
    }
}
