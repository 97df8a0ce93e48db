using System.Collections;
using System.Globalization;
using System.Numerics;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// After one of the player's files became a song: its tracks (name, instrument, notes, range) and what each plays,
/// the importer's choice pre-selected. A piano song's roles change with a click on a track's button (band → right
/// hand → left hand → both hands, split at middle C), a drum song's between the band and the drums (any track: a
/// groove the importer did not take for drums, or percussion to leave to the band); the key steps up to half an octave
/// either way, which makes a song of its own in that key; "Use these parts" imports the song again with them. A track's
/// listen button plays a few seconds of it alone.
/// </summary>
public sealed class PartChoicePanel : Engine.Behaviour
{
    public static readonly Vector2 ParkPos = new(0, 3000);
    public const int MostSemitones = 6;

    public Engine.Transform? rectPanel;
    public Text? textTitle;
    public Text? textHint;
    public List<Text> textTracks = new();
    public List<Button> btnRoles = new();
    public List<Button> btnListens = new();
    public AudioSource? audioListen;
    public Text? textKey;

    IMySongs? _songs;
    string? _file;
    bool _piano;
    TrackRole[] _chosen = [];
    TrackRole[] _offered = [];
    IReadOnlyList<MySongTrack> _parts = [];
    int _semitones;
    Engine.FrameTask? _listening;
    bool _lobbyMusicHeld;

    public bool IsOpen => rectPanel != null && rectPanel.AnchoredPosition == Vector2.Zero;

    public void Open(IMySongs songs, MySongsState state)
    {
        if (state.Parts is not { Count: > 0 } parts || state.LastFile is null) return;
        (_songs, _file, _piano, _parts) = (songs, state.LastFile, state.Piano, parts);
        _offered = parts.Select(p => p.Role).ToArray();
        _chosen = (TrackRole[])_offered.Clone();
        _semitones = 0;
        ShowKey();
        var gm = GM.For(Host);
        if (textTitle != null) textTitle.Value = MySongsWatch.ReadyText(gm, state.LastAdded ?? "");
        if (textHint != null)
            // the listen button's sign is drawn by the fallback faces, not the pack's font, so it is not in the pack
            textHint.Value = _piano
                ? LanguageTexts.Format(gm, "partHintPiano", "Click a track to choose what it plays; {0} plays it alone.", "\u25B6")
                : LanguageTexts.Format(gm, "partHintDrum", "Click a track to chart it as drums or leave it to the band; {0} plays it alone.", "\u25B6");
        for (int i = 0; i < textTracks.Count; i++)
        {
            bool shown = i < parts.Count;
            textTracks[i].Object.SetActive(shown);
            btnRoles[i].Object.SetActive(shown);
            if (i < btnListens.Count) btnListens[i].Object.SetActive(shown);
            if (!shown) continue;
            var p = parts[i];
            textTracks[i].Value = LanguageTexts.Format(gm, "partTrack", "{0}  {1}  ·  {2}  ·  {3} notes  ·  {4}",
                p.Number, p.Name.Length == 0 ? LanguageTexts.Get(gm, "partNoName", "(no name)") : p.Name, p.Instrument, p.Notes, p.Range);
            btnRoles[i].Interactable = true;
            ShowRole(i);
        }
        if (rectPanel != null) rectPanel.AnchoredPosition = Vector2.Zero;
    }

    public void BtnRole(int row)
    {
        if (row >= _chosen.Length) return;
        _chosen[row] = !_piano ? (_chosen[row] == TrackRole.Drums ? TrackRole.Band : TrackRole.Drums) : _chosen[row] switch
        {
            TrackRole.Band => TrackRole.RightHand,
            TrackRole.RightHand => TrackRole.LeftHand,
            TrackRole.LeftHand => TrackRole.BothHands,
            _ => TrackRole.Band,
        };
        ShowRole(row);
    }

    public void BtnKeyDown() => StepKey(-1);

    public void BtnKeyUp() => StepKey(1);

    void StepKey(int step)
    {
        _semitones = Math.Clamp(_semitones + step, -MostSemitones, MostSemitones);
        ShowKey();
    }

    /// <summary>
    /// Imports the song again when the player changed the parts or the key; a piano song needs a hand to chart, a drum
    /// song a track for the drums (the importer's when the player left them).
    /// </summary>
    public void BtnUse()
    {
        if ((_chosen.SequenceEqual(_offered) && _semitones == 0) || _songs is null || _file is null)
        {
            Close();
            return;
        }
        List<int> right = _piano ? Numbers(TrackRole.RightHand) : [], left = _piano ? Numbers(TrackRole.LeftHand) : [];
        List<int> drums = !_piano && !_chosen.SequenceEqual(_offered) ? Numbers(TrackRole.Drums) : [];
        if (_piano ? right.Count + left.Count == 0 : !_chosen.SequenceEqual(_offered) && drums.Count == 0)
        {
            if (textHint != null)
                textHint.Value = _piano
                    ? LanguageTexts.Get(GM.For(Host), "partNeedHand", "Choose at least one track for a hand.")
                    : LanguageTexts.Get(GM.For(Host), "partNeedDrums", "Choose at least one track for the drums.");
            return;
        }
        _songs.Choose(_file, right, left, _semitones, drums);
        Close();
    }

    /// <summary>Plays a few seconds of the row's track alone once it is rendered; another click starts another.</summary>
    public void BtnListen(int row)
    {
        if (_songs is null || _file is null || row >= _parts.Count) return;
        StopListening();
        _listening = StartTask(Listen(_songs.ListenAsync(_file, _parts[row].Number), _parts[row]));
    }

    IEnumerator Listen(Task<TrackSound?> rendering, MySongTrack track)
    {
        while (!rendering.IsCompleted) yield return null;
        if (!rendering.IsCompletedSuccessfully || rendering.GetAwaiter().GetResult() is not { } sound)
        {
            HoldLobbyMusic(false);
            if (textHint != null) textHint.Value = LanguageTexts.Format(GM.For(Host), "partTrackFailed", "Track {0} could not be played.", track.Number);
            yield break;
        }
        audioListen ??= Host.Audio.CreateSource("BGM");
        audioListen.Clip = AudioClip.FromPcm(sound.Samples, sound.Channels, sound.SampleRate, $"track {track.Number}");
        audioListen.Play();
        HoldLobbyMusic(true);
        while (audioListen.IsPlaying) yield return null;
        HoldLobbyMusic(false);
    }

    // A track heard alone is heard alone: the lobby's music waits while it plays, and goes on only if it was playing.
    void HoldLobbyMusic(bool hold)
    {
        var music = LM.For(Host)?.lobbySound.audioSourceBGM;
        if (hold)
        {
            if (music is not { IsPlaying: true }) return;
            music.Pause();
            _lobbyMusicHeld = true;
        }
        else if (_lobbyMusicHeld)
        {
            _lobbyMusicHeld = false;
            music?.UnPause();
        }
    }

    // The lobby's music stays held: another track may follow at once.
    void StopListening()
    {
        StopTask(_listening);
        _listening = null;
        audioListen?.Stop();
    }

    protected override void OnDestroy() => audioListen?.Dispose();

    public void Close()
    {
        StopListening();
        HoldLobbyMusic(false);
        if (rectPanel != null) rectPanel.AnchoredPosition = ParkPos;
    }

    List<int> Numbers(TrackRole hand) =>
        _parts.Where((_, i) => _chosen[i] == hand || _chosen[i] == TrackRole.BothHands).Select(p => p.Number).ToList();

    void ShowKey()
    {
        if (textKey != null) textKey.Value = KeyText(_semitones, GM.For(Host));
    }

    /// <summary>"Original key", "+2 semitones", "-1 semitone".</summary>
    public static string KeyText(int semitones, GM? gm = null) => semitones switch
    {
        0 => LanguageTexts.Get(gm, "partKeyOriginal", "Original key"),
        1 => LanguageTexts.Get(gm, "partKeyUp1", "+1 semitone"),
        -1 => LanguageTexts.Get(gm, "partKeyDown1", "-1 semitone"),
        _ => LanguageTexts.Format(gm, "partKeySteps", "{0} semitones", semitones.ToString("+0;-0", CultureInfo.InvariantCulture)),
    };

    void ShowRole(int row)
    {
        if (btnRoles[row].Object.Find("Label")?.GetBehaviour<Text>() is { } label) label.Value = RoleText(_chosen[row], GM.For(Host));
    }

    public static string RoleText(TrackRole role, GM? gm = null) => role switch
    {
        TrackRole.RightHand => LanguageTexts.Get(gm, "handRight", "Right hand"),
        TrackRole.LeftHand => LanguageTexts.Get(gm, "handLeft", "Left hand"),
        TrackRole.BothHands => LanguageTexts.Get(gm, "partBoth", "Both hands"),
        TrackRole.Drums => LanguageTexts.Get(gm, "partDrums", "Drums"),
        _ => LanguageTexts.Get(gm, "partBand", "Band"),
    };
}
