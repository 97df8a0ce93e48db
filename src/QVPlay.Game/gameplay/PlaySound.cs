/*
 * Runs a song's accompaniment and its vocal or metronome track as a pair. Awake makes the two
 * sources, Init loads their clips from the game manager, SoundPlay starts and pauses them, and
 * PlayStopInit lets the clips go. The accompaniment leads: the note clock and the vocal track are
 * set from its position. Vocal and visualiser choices are also kept in the loading popup, where
 * Init reads them back.
 */
using QVPlay.Engine;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Ui;

namespace QVPlay.Game;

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
        var gamePlay = PM.For(Host)!.gamePlay;
        var hasClip = audioSourceMR.Clip != null;
        // With the notes past 5 s and the track still at 0, Play would start the song from its
        // beginning, so nothing is started.
        if (hasClip && gamePlay.noteTime > 5f && audioSourceMR.Time <= 0f) return;
        // From 0.5 s on the note clock takes the track's position, so both resume together; before
        // that it keeps its own value.
        if (hasClip && gamePlay.noteTime >= 0.5f) gamePlay.noteTime = audioSourceMR.Time;
        audioSourceMR.Play();
        if (voice) audioSourceVoice.Play();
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
        // The vocal track stands still while off, so it must catch up with the accompaniment
        // before it sounds. Outside PLAY it is only positioned.
        audioSourceVoice.Time = audioSourceMR.Time;
        if (PM.For(Host)?.gamePlayState == PM.GamePlayState.PLAY) audioSourceVoice.Play();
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
