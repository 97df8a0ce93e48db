using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>Plays the accompaniment and the vocal (or metronome) track at the chosen tempo and switches the visualiser.</summary>
public sealed class PlaySound : Behaviour
{
    public AudioSource audioSourceMR = null!;
    public AudioSource audioSourceVoice = null!;
    public AudioSource? audioSourceEffect;
    public SceneObject? objVisualizer;
    public Toggle? toggleVisualizator;
    public bool voice = true;

    protected override void Awake()
    {
        audioSourceMR = Host.Audio.CreateSource("MR");
        audioSourceVoice = Host.Audio.CreateSource("Voice");
    }

    /// <summary>
    /// The accompaniment is running. A song without an accompaniment clip counts as running once play has begun,
    /// so it can still be played in silence.
    /// </summary>
    public bool MRPlaying =>
        audioSourceMR.IsPlaying || (audioSourceMR.Clip == null && PM.For(Host)?.gamePlayState == PM.GamePlayState.PLAY);

    public void Init()
    {
        var gm = GM.For(Host);
        var popup = LoadingPopup.For(Host);
        voice = true;
        // BtnVocalOnOff flips PlayState.vocal and comes back through VoiceSound, so PlayState.Init
        // must already have set vocal to true; from false the flip would switch the track on.
        if (popup != null && !popup.voice) PM.For(Host)?.playState.BtnVocalOnOff();
        if (!gm.app && popup != null && !popup.playFX) ToggleVisualizator(false);
        audioSourceMR.Clip = gm.playerMusicData.musicDataMR;
        audioSourceVoice.Clip = gm.playerMusicData.musicDataVoice;
        audioSourceMR.Time = audioSourceVoice.Time = 0;
        audioSourceMR.Stop();
        audioSourceVoice.Stop();
    }

    public void SoundPlay(bool play)
    {
        if (!play)
        {
            audioSourceMR.Pause();
            audioSourceVoice.Pause();
            return;
        }
        SoundPlayFrom(-1);
    }

    /// <summary>
    /// Plays on as if started on mix frame <paramref name="mixFrame"/> (the moment of the key that ended a wait; -1:
    /// now), so the music keeps the phase of that moment.
    /// </summary>
    public void SoundPlayFrom(long mixFrame)
    {
        var gamePlay = PM.For(Host)!.gamePlay;
        var hasClip = audioSourceMR.Clip != null;
        if (hasClip && gamePlay.noteTime > 5f && audioSourceMR.Time <= 0f) return;
        if (hasClip && gamePlay.noteTime >= 0.5f) gamePlay.noteTime = audioSourceMR.Time;
        PlayAt(mixFrame);
    }

    /// <summary>Starts both tracks from where they are on mix frame <paramref name="mixFrame"/> (-1: now).</summary>
    public void PlayAt(long mixFrame)
    {
        Start(audioSourceMR, mixFrame);
        if (voice) Start(audioSourceVoice, mixFrame);
    }

    static void Start(AudioSource source, long mixFrame)
    {
        if (mixFrame < 0) source.Play();
        else source.PlayAt(mixFrame);
    }

    /// <summary>Both tracks pause on the sample of song time <paramref name="time"/> when they reach it (negative: no cut).</summary>
    public void CutAt(float time)
    {
        audioSourceMR.CutTime = time;
        audioSourceVoice.CutTime = time;
    }

    /// <summary>Moves both tracks to song time <paramref name="time"/> (a practice wait).</summary>
    public void SetPosition(float time)
    {
        var t = Math.Max(0f, time);
        if (audioSourceMR.Clip != null) audioSourceMR.Time = Math.Min(t, audioSourceMR.Clip.Length);
        if (audioSourceVoice.Clip != null) audioSourceVoice.Time = Math.Min(t, audioSourceVoice.Clip.Length);
    }

    public void SoundStop()
    {
        audioSourceMR.Stop();
        audioSourceVoice.Stop();
    }

    public void PlayStopInit()
    {
        audioSourceMR.Stop();
        audioSourceVoice.Stop();
        audioSourceMR.Clip = null;
        audioSourceVoice.Clip = null;
        Host.Audio.SetFloat("Mix", -80f);
    }

    public void PlayTempoPitch(float pitch)
    {
        // The exact comparison works for normal tempo because 100 * 0.01f rounds to exactly 1f.
        Host.Audio.SetFloat("Mix", pitch != 1f ? 0f : -80f);
        audioSourceMR.Pitch = pitch;
        audioSourceVoice.Pitch = pitch;
    }

    public void VoiceSound(bool on)
    {
        voice = on;
        var popup = LoadingPopup.For(Host);
        if (popup != null) popup.voice = on;
        if (!on)
        {
            audioSourceVoice.Pause();
            return;
        }
        audioSourceVoice.Time = audioSourceMR.Time;
        audioSourceVoice.CutTime = audioSourceMR.CutTime;
        if (PM.For(Host)?.gamePlayState != PM.GamePlayState.PLAY) return;
        // a start still to come (a section loop's count-in) is kept to, not begun early
        var pending = audioSourceMR.ScheduledStart;
        Start(audioSourceVoice, pending > Host.Audio.MixedFrames ? pending : -1);
    }

    public void ToggleVisualizator(bool on)
    {
        objVisualizer?.SetActive(on);
        // Stored the other way round from the flag: 0 for on, 1 for off.
        if (Host.TryGetService<Engine.Prefs.IPreferences>(out var prefs)) prefs.SetInt(PrefKeys.PlayFX, on ? 0 : 1);
        var popup = LoadingPopup.For(Host);
        if (popup != null) popup.playFX = on;
        toggleVisualizator?.SetIsOnWithoutNotify(on);
    }
}
