/*
 * Plays a short preview of the chosen song while the lobby music is paused. The first press
 * downloads the clip, and later presses stop or replay it. Button, download result and StopPreview
 * only set flags; PreviewWatcher reads them each frame, and once isAudioPlay is false it stops the
 * source and resumes the music.
 */
using System.Collections;
using System.Globalization;

namespace QVPlay.Game.Lobby;

// The short preview of the chosen song.
public sealed partial class MusicChoice
{
    /// <summary>The preview button: fetches and plays the preview, or stops or replays the one held.</summary>
    public void BtnPreListening()
    {
        if (audioPlayIDLE || audioSource == null) return;
        // A musicNo outside the list yields a default entry, whose missing id ends the press
        // below.
        var s = Lm.categoryMusicInfo.ElementAtOrDefault(musicNo);
        if (string.IsNullOrEmpty(s.musicID)) return;
        if (audioSource.Clip == null)
        {
            musicChoiceInfo.loadingBox?.SetActive(true);
            PreviewProgress(0);
            // A press during a download starts it over, so two downloads never fill the same
            // source.
            if (_preview != null) StopTask(_preview);
            _preview = StartTask(MusicDataDownload.AssetBundlePreListening(Host, s.musicID, audioSource, PreviewProgress, PreviewResult));
            return;
        }
        if (isAudioPlay)
        {
            // The watcher does the actual stopping when it next runs.
            isAudioPlay = false;
            return;
        }
        audioSource.Stop();
        audioSource.Play();
        // Set before the watcher starts, which would otherwise end at its first check.
        isAudioPlay = true;
        StartTask(PreviewWatcher());
    }

    void PreviewProgress(float p)
    {
        var info = musicChoiceInfo;
        if (info.imgLoading != null) info.imgLoading.FillAmount = p;
        // The cast cuts off decimals: 0.567 shows 56 %, and 100 % appears only once p reaches 1.
        if (info.textLoading != null) info.textLoading.Value = ((int)(p * 100)).ToString(CultureInfo.InvariantCulture) + " %";
        if (p >= 1) info.loadingBox?.SetActive(false);
    }

    void PreviewResult(string word)
    {
        _preview = null;
        if (word != MusicDataDownload.Success) return;
        // Marks the wait until the source is heard playing; without it the watcher would take a
        // source not yet started for a finished one.
        audioPlayIDLE = true;
        isAudioPlay = true;
        StartTask(PreviewWatcher());
    }

    IEnumerator PreviewWatcher()
    {
        Lm.lobbySound.LobbySoundPause(false);
        SetPreListen(true);
        while (true)
        {
            if (!isAudioPlay)
            {
                SetPreListen(false);
                audioSource?.Stop();
                Lm.lobbySound.LobbySoundPause(true);
                yield break;
            }
            if (audioPlayIDLE)
            {
                if (audioSource?.IsPlaying == true) audioPlayIDLE = false;
            }
            else if (audioSource?.IsPlaying != true) isAudioPlay = false;
            yield return null;
        }
    }

    void SetPreListen(bool on)
    {
        preListen = on;
        if (txtPreListen != null) txtPreListen.Value = LobbyText.Get(Gm, on ? "stop" : "preview");
    }

    /// <summary>Stops a preview (and one still downloading) and drops its clip, so the next song fetches its own.</summary>
    void StopPreview()
    {
        if (_preview != null) StopTask(_preview);
        _preview = null;
        isAudioPlay = false;
        audioPlayIDLE = false;
        musicChoiceInfo.loadingBox?.SetActive(false);
        if (audioSource == null) return;
        audioSource.Stop();
        // An empty clip sends the next press down the download branch.
        audioSource.Clip = null;
    }
}
