using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The latency calibration: a test clip plays while ten notes fall to a hit line in time with it, each hit is judged
/// (by <see cref="SyncInput"/>), and the player steps the one offset the play screen uses too, stored at once. After
/// a run it shows the hits' mean and spread and offers the step that centres them; only a press takes it.
/// </summary>
public sealed class SyncSet : Behaviour
{
    /// <summary>How long a run lasts when the scene has no test clip: the clip's own length.</summary>
    public const float SilentRunLength = 33f;

    public Transform? rectSyncSet;
    public Transform? rectNoteFollow;
    /// <summary>Makes one falling note under the given parent (the engine has no object copies: templates are makers).</summary>
    public Func<SceneObject, Transform>? rectNoteTemplate;
    public Transform? rectEndPoint;
    public Text? mTextSync;
    public Text? mTextTimer;
    public Image? imgStartStop;
    /// <summary>The start/stop button's words, shown when the language pack has no picture for it.</summary>
    public Text? txtStartStop;
    public Vector2 v2SyncSetPos = new(10000, 0);
    public AudioSource? audiosource;
    /// <summary>The test clip (scene data).</summary>
    public AudioClip? clip;
    public bool syncStart;
    public float noteTime;
    public float noteSyncTime;
    public Vector2 v3FollowPos;
    public float distance;
    public float followSpeed;
    public int sync;
    public float finalSync;
    public bool syncMake;
    public GM.LobbyState tempLobbyState;
    public float[] notePosition = new float[SyncJudge.NoteCount];
    public bool[] noteArray = new bool[SyncJudge.NoteCount];

    /// <summary>After a run: the hits' mean and spread, and the offer of the step nearest to their mean.</summary>
    public Text? txtSummary;
    public Button? btnSuggestion;
    public int suggestedSync;

    readonly CalibrationSummary _summary = new();
    PressClock _pressClock;

    public static SyncSet? For(EngineHost host) => host.TryGetService<SyncSet>(out var s) && !s.IsDestroyed ? s : null;

    public bool IsShown => rectSyncSet != null && rectSyncSet.AnchoredPosition == Vector2.Zero;

    /// <summary>What the last run found (hits so far while one runs).</summary>
    public CalibrationSummary Summary => _summary;

    GM Gm => GM.For(Host);
    IPreferences? Prefs => Host.TryGetService<IPreferences>(out var p) ? p : null;

    protected override void Awake()
    {
        Host.SetService(this);
        // the accompaniment's channel: the offset is for songs, so the clip takes the same way out
        audiosource = Host.Audio.CreateSource("MR");
    }

    protected override void OnDestroy() => audiosource?.Dispose();

    public void SyncSetForm(bool open)
    {
        if (rectSyncSet == null) return;
        var gm = Gm;
        var lm = LM.For(Host);
        if (!open)
        {
            gm.lobbyState = tempLobbyState;
            Prefs?.SetInt(PrefKeys.SyncPanel, 1);
            lm?.lobbySound.LobbySoundPause(true);
            rectSyncSet.AnchoredPosition = v2SyncSetPos;
            SyncReset();
            ShowSummary(false);
            Host.Log.Info("latency calibration closed");
            return;
        }
        if (gm.lobbyState != GM.LobbyState.SYNC) tempLobbyState = gm.lobbyState;
        gm.lobbyState = GM.LobbyState.SYNC;
        lm?.lobbySound.LobbySoundPause(false);
        rectSyncSet.AnchoredPosition = Vector2.Zero;
        if (!syncMake) MakeNotes();
        Host.Log.Info("latency calibration opened");
    }

    void MakeNotes()
    {
        if (audiosource != null) audiosource.Clip = clip;
        distance = MathF.Abs(rectEndPoint?.AnchoredPosition.Y ?? 0);
        followSpeed = distance * 0.25f;
        sync = SyncOffset.Load(Prefs);
        finalSync = SyncOffset.Seconds(sync);
        if (mTextSync != null) mTextSync.Value = SyncOffset.Text(sync);
        if (mTextTimer != null) mTextTimer.Value = "00:00";
        if (rectNoteTemplate != null && rectNoteFollow != null)
        {
            for (var i = 0; i < SyncJudge.NoteCount; i++)
            {
                var note = rectNoteTemplate(rectNoteFollow.Object);
                note.Object.Name = "Note" + i.ToString(CultureInfo.InvariantCulture);
                notePosition[i] = (3 * i + 3) * followSpeed;
                note.AnchoredPosition = new Vector2(0, notePosition[i]);
            }
        }
        syncMake = true;
        ShowStartStop(false);
        SyncReset();
    }

    /// <summary>Back to the start of a run, stopped.</summary>
    public void SyncReset()
    {
        MoveFollow(-finalSync * followSpeed);
        noteTime = 0;
        noteSyncTime = finalSync;
        Array.Clear(noteArray);
        _pressClock.Stop();
        audiosource?.Stop();
        if (mTextTimer != null) mTextTimer.Value = "00:00";
    }

    public void SyncStartStop()
    {
        if (syncStart)
        {
            audiosource?.Stop();
            ShowStartStop(false);
            SyncReset();
        }
        else
        {
            SyncReset();
            _summary.Clear();
            ShowSummary(false);
            audiosource?.Play();
            ShowStartStop(true);
            Host.Log.Info("latency calibration run started");
        }
        syncStart = !syncStart;
    }

    public void BtnSyncUp() => SyncChange(SyncOffset.Up(sync));

    public void BtnSyncDown() => SyncChange(SyncOffset.Down(sync));

    /// <summary>Takes the offered step (the one press that changes anything after a run).</summary>
    public void BtnSuggestion()
    {
        if (btnSuggestion?.Object.ActiveSelf != true) return;
        SyncChange(suggestedSync);
        btnSuggestion.Object.SetActive(false);
        if (txtSummary != null) txtSummary.Value += "\n" + LanguageTexts.Format(Gm, "calSet", "Offset set to {0}.", SyncOffset.Text(sync));
        Host.Log.Info($"latency calibration: suggested offset {sync} taken");
    }

    void SyncChange(int steps)
    {
        sync = steps;
        if (mTextSync != null) mTextSync.Value = SyncOffset.Text(sync);
        finalSync = SyncOffset.Seconds(sync);
        SyncOffset.Save(Prefs, sync);
        if (!syncStart) MoveFollow(-finalSync * followSpeed);
    }

    /// <summary>The calibration clock (with the offset) at host time <paramref name="timestamp"/> (0: now).</summary>
    public float ClockAt(double timestamp) => _pressClock.At(noteSyncTime, timestamp, 1f);

    /// <summary>Marks note <paramref name="n"/> judged by a hit at <paramref name="clock"/>; false when it already was.</summary>
    public bool Judged(int n, float clock)
    {
        if (noteArray[n]) return false;
        noteArray[n] = true;
        _summary.Add(n, clock - finalSync - SyncJudge.NoteTime(n));
        return true;
    }

    protected override void LateUpdate()
    {
        if (!syncStart) return;
        var readAt = MusicClock.ReadingMoment(audiosource, Host.Input);
        noteTime = audiosource != null ? MusicClock.Next(noteTime, Host.Time.DeltaTime, 1f, audiosource) : noteTime + Host.Time.DeltaTime;
        noteSyncTime = noteTime + finalSync;
        if (noteSyncTime > 0 && mTextTimer != null) mTextTimer.Value = noteSyncTime.ToString("00.00", CultureInfo.InvariantCulture);
        MoveFollow(-noteSyncTime * followSpeed);
        _pressClock.Set(readAt);
        if (!ClipEnded()) return;
        syncStart = false;
        ShowStartStop(false);
        // only a run that went past the last note has something to say (closing stops the clip half-way)
        ShowSummary(noteSyncTime > SyncJudge.NoteTime(SyncJudge.NoteCount - 1));
        SyncReset();
    }

    bool ClipEnded() => audiosource?.Clip != null ? !audiosource.IsPlaying : noteTime >= SilentRunLength;

    void MoveFollow(float height)
    {
        v3FollowPos = new Vector2(v3FollowPos.X, height);
        if (rectNoteFollow != null) rectNoteFollow.AnchoredPosition = v3FollowPos;
    }

    void ShowStartStop(bool running)
    {
        var name = running ? "Sync_Stop" : "Sync_Start";
        var picture = Gm.languageImage.GetValueOrDefault(name);
        if (imgStartStop != null && picture != null)
        {
            imgStartStop.Sprite = picture;
            imgStartStop.Color = Color.White;
        }
        if (txtStartStop == null) return;
        txtStartStop.Object.SetActive(picture == null);
        txtStartStop.Value = running ? LanguageTexts.Get(Gm, "stop", "Stop") : LanguageTexts.Get(Gm, "startGame", "Start");
    }

    void ShowSummary(bool show)
    {
        txtSummary?.Object.SetActive(show);
        btnSuggestion?.Object.SetActive(false);
        if (!show || txtSummary == null) return;
        var gm = Gm;
        var text = _summary.Describe(sync, gm);
        if (!_summary.HasSuggestion)
        {
            if (_summary.Count > 0) text += "\n" + LanguageTexts.Format(gm, "calFewHits", "Hit at least {0} notes for a suggestion.", CalibrationSummary.FewestHits);
        }
        else if (_summary.Suggested == sync) text += "\n" + LanguageTexts.Format(gm, "calFits", "The offset fits: keep {0}.", SyncOffset.Text(sync));
        else
        {
            suggestedSync = _summary.Suggested;
            text += "\n" + LanguageTexts.Format(gm, "calSuggested", "Suggested offset: {0}.", SyncOffset.Text(suggestedSync));
            if (btnSuggestion != null)
            {
                btnSuggestion.Object.SetActive(true);
                if (btnSuggestion.Object.Find("Label")?.GetBehaviour<Text>() is { } label)
                    label.Value = LanguageTexts.Format(gm, "calUseOffset", "Use {0}", SyncOffset.Text(suggestedSync));
            }
        }
        txtSummary.Value = text;
        Host.Log.Info($"latency calibration: {_summary.Count} hits, mean {_summary.Mean * 1000f:F1} ms, spread {_summary.Spread * 1000f:F1} ms, suggested {_summary.Suggested}");
    }
}
