/*
 * A press takes the soundfont after the stored preference and starts a frame task that loads it on
 * a worker thread while frames go on. The task handle doubles as the busy flag: while it is set,
 * presses are ignored and the periodic label refresh pauses, so the task has to clear it on each
 * way out, before it shows the label again. The preference is written only after a load that
 * reported no error, and deleted after one that did.
 */
using System.Collections;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The settings' choice of the soundfont the keys and pads sound with: each press loads the next file on offer (in
/// the background) and keeps it as the "soundfont" preference once it sounds. A file that is not a soundfont is
/// named in a message, and the keys go back to the shipped one.
/// </summary>
public sealed class SoundFontChoice : Behaviour
{
    public Text? txtChoice;

    FrameTask? _loading;

    InstrumentSound? Sound => Host.TryGetService<InstrumentSound>(out var s) ? s : null;

    protected override void Start() => Show(null);

    // the start-up load ends in the background; the button follows
    protected override void Update()
    {
        // Skipped during a switch, because Show(null) would replace the "loading" text with the
        // file still in use.
        if (_loading == null && Host.Time.FrameCount % 30 == 0) Show(null);
    }

    public bool Loading => _loading != null;

    public void BtnSoundFont()
    {
        if (_loading != null || Sound is not { } sound || !Host.TryGetService<IPreferences>(out var prefs)) return;
        // Steps from the stored preference, not from the file in use: with "", a.sf2 and b.sf2 on
        // offer, no preference leads to a.sf2, and b.sf2 leads back to "".
        var next = SoundFontFiles.Next(SoundFontFiles.Choices(SoundFontFiles.Folders(Host)), prefs.GetString(InstrumentSound.SoundFontPreferenceKey, ""));
        _loading = StartTask(Switch(sound, prefs, next));
    }

    IEnumerator Switch(InstrumentSound sound, IPreferences prefs, string choice)
    {
        // An empty choice becomes a real path only here; when none is found, loading is skipped
        // and the preference is still cleared.
        var path = choice.Length == 0 ? SoundFontLocator.Find(null) : choice;
        if (path != null)
        {
            Show(path);
            string? error = null;
            var done = false;
            _ = Task.Run(() =>
            {
                error = sound.Use(path);
                // Set last, so that the frame task, once it reads true, also sees the error stored
                // before it.
                Volatile.Write(ref done, true);
            });
            yield return new WaitUntil(() => Volatile.Read(ref done));
            if (error != null)
            {
                Host.Log.Warning($"the soundfont {path} could not be read ({error})");
                prefs.DeleteKey(InstrumentSound.SoundFontPreferenceKey);
                var fallback = SoundFontLocator.Find(null);
                LM.For(Host)?.msgPopup.LobbyMsgPopupOpen(NotASoundFont(path, error, fallback, GM.For(Host)), true, null, false, null);
                if (fallback != null && fallback != sound.SoundFontPath)
                {
                    // Reset before the second load, or the wait below would end at once on the
                    // first load's flag.
                    done = false;
                    Show(fallback);
                    _ = Task.Run(() =>
                    {
                        sound.Use(fallback);
                        Volatile.Write(ref done, true);
                    });
                    yield return new WaitUntil(() => Volatile.Read(ref done));
                }
                _loading = null;
                Show(null);
                yield break;
            }
        }
        // The default is kept as a missing key, not as the path it resolved to.
        if (choice.Length == 0) prefs.DeleteKey(InstrumentSound.SoundFontPreferenceKey);
        else prefs.SetString(InstrumentSound.SoundFontPreferenceKey, choice);
        Host.Log.Info($"keys and pads sound with the soundfont {path ?? "(none)"}");
        _loading = null;
        Show(null);
    }

    public static string Describe(string? inUse, string? loading, GM? gm = null) =>
        loading != null ? LanguageTexts.Format(gm, "sfLoading", "Soundfont: loading {0}…", Path.GetFileName(loading))
        : inUse != null ? LanguageTexts.Format(gm, "sfInUse", "Soundfont: {0}", Path.GetFileName(inUse))
        : LanguageTexts.Get(gm, "sfNone", "Soundfont: none");

    public static string NotASoundFont(string path, string error, string? fallback, GM? gm = null) =>
        LanguageTexts.Format(gm, "sfBad", "{0} is not a soundfont that can be played ({1}).", Path.GetFileName(path), error) + "\n" +
        (fallback != null
            ? LanguageTexts.Format(gm, "sfFallback", "Keys and pads sound with {0} again.", Path.GetFileName(fallback))
            : LanguageTexts.Get(gm, "sfSilent", "Keys and pads stay silent."));

    void Show(string? loading)
    {
        if (txtChoice != null) txtChoice.Value = Describe(Sound?.SoundFontPath, loading, GM.For(Host));
    }
}
