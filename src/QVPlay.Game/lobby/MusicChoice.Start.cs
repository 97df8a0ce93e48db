/*
 * Runs a start as a chain of callbacks. StartMusicChoice refuses songs that are not playable and
 * stores the selection, DeviceCheck and DownloadCheck each hand on or give up, Loading puts the
 * fade in front of LoadSong, and LoaderResult switches the scene. Two flags guard the chain: btn
 * covers the press up to the device answer, starting covers the whole run. A step that gives up
 * while the panel stays in use has to clear starting, or later presses are ignored.
 * FillPlaySelection must run before DownloadCheck, because DownloadKey reads the song it stored.
 */
using QVPlay.Engine.Prefs;

namespace QVPlay.Game.Lobby;

// From a start press to the play scene: device check, download question, fade, song loader.
public sealed partial class MusicChoice
{
    /// <summary>Starts the song of the open choice panel.</summary>
    public void StartMusicChoice()
    {
        // A press while a start is under way would queue a second load that ends on the play scene's objects.
        if (btn || starting) return;
        btn = true;
        var lm = Lm;
        var gm = Gm;
        if (!lm.GetPlayable(musicNo))
        {
            if (gm.musicListMode == GM.MusicListMode.Lesson)
            {
                // Serves both answers of the popup, so btn is released whichever is chosen; until
                // then it blocks another press.
                void Refused()
                {
                    btn = false;
                    choice = false;
                    MusicChoiceForm(false);
                }
                lm.msgPopup.LobbyMsgPopupOpen(LobbyText.Get(gm, "lessonWait"), true, Refused, true, Refused);
            }
            else btn = false;
            return;
        }
        choice = true;
        starting = true;
        FillPlaySelection();
        StopPreview();
        DeviceCheck();
    }

    /// <summary>Starts the song at <paramref name="no"/> (study and lesson modes, no choice panel).</summary>
    public void StartPractice(int no)
    {
        musicNo = no;
        StartMusicChoice();
    }

    /// <summary>
    /// Speed counts from 1 in playMusicSelect and from 0 in the overlay and the preferences. With
    /// the third toggle on, FindIndex gives 2, noteSpeed becomes 3 and 2 is saved. No toggle on
    /// counts as the first.
    /// </summary>
    void FillPlaySelection()
    {
        var gm = Gm;
        var lm = Lm;
        gm.playMusicSelect.musicInfo = lm.categoryMusicInfo[musicNo];
        int noteSpeed;
        if (gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice)
        {
            gm.playMusicSelect.noteDifficulty = difficulty;
            var on = toggleSpeed.FindIndex(t => t.IsOn);
            noteSpeed = on < 0 ? 1 : on + 1;
        }
        else
        {
            // StartPractice gets here without opening the choice panel, so the speed comes from
            // the list panel's toggles and the difficulty is fixed.
            gm.playMusicSelect.noteDifficulty = 4;
            noteSpeed = lm.musicListInfo.SpeedSelect();
            gm.selectMusicNo = musicNo;
        }
        gm.playMusicSelect.noteSpeed = noteSpeed;
        if (Popup is { } popup) popup.secectSpeed = noteSpeed - 1;
        Host.GetService<IPreferences>().SetInt(PrefKeys.PlaySpeed, noteSpeed - 1);
        Host.Log.Info($"start {gm.playMusicSelect.musicInfo.musicID}, difficulty {gm.playMusicSelect.noteDifficulty}, speed {noteSpeed}");
    }

    void DeviceCheck()
    {
        var gm = Gm;
        var prefs = Host.GetService<IPreferences>();
        if (prefs.GetInt(PrefKeys.ManagerSave) != 0 || gm.account.manager)
        {
            // The check is skipped here, so btn is released as its callback would do; starting
            // still blocks further presses.
            btn = false;
            DownloadCheck();
            return;
        }
        StartTask(LobbyNet.DeviceCheck(Host, word =>
        {
            btn = false;
            switch (word)
            {
                case "Device Confirm":
                    DownloadCheck();
                    break;
                case "Device fail":
                    choice = false;
                    starting = false;
                    Popup?.FadeInOut();
                    Lm.msgPopup.LobbyMsgPopupOpen(LobbyText.Get(gm, "deviceLogin"), true, LoggedInElsewhere, false, null);
                    break;
                default:
                    starting = false;
                    Host.Log.Warning($"device check: {word}");
                    break;
            }
        }));
    }

    void LoggedInElsewhere()
    {
        // The stored account key is deleted before the scene changes, so the Splash scene cannot
        // find it again.
        GM.For(Host).SystemReSet();
        Popup?.LoadingDestroy();
        Host.GetService<IPreferences>().DeleteKey(PrefKeys.AccountKey);
        Host.Scenes.Load("Splash");
    }

    /// <summary>The version list key, the version to compare and the size text of the chosen content.</summary>
    public (string Key, int Version, string Size) DownloadKey()
    {
        var gm = Gm;
        var s = gm.playMusicSelect.musicInfo;
        switch (gm.musicListMode)
        {
            case GM.MusicListMode.Arcade or GM.MusicListMode.Practice:
                return (s.musicID, s.ver, s.mb ?? "");
            case GM.MusicListMode.Lesson:
                return (gm.studyMode.ToString(), 1, "");
            default:
                var mode = (int)gm.studyMode;
                // On the drum, study_ver starts at DRUMCLASS1: DRUMCLASS1 + 2 reads versions[2].
                // The size table is indexed by the whole mode on both instruments. An index out of
                // range gives version 0 or an empty size.
                var at = mode - (gm.app ? 0 : (int)GM.StudyMode.DRUMCLASS1);
                var versions = gm.init.study_ver ?? Array.Empty<byte>();
                var version = at >= 0 && at < versions.Length ? versions[at] : 0;
                return (gm.studyMode.ToString(), version, mode >= 0 && mode < mbyte.Length ? mbyte[mode] : "");
        }
    }

    /// <summary>
    /// Goes straight on if this version of the content was agreed to. Otherwise yes records the
    /// version and loads, while no clears both flags and closes the panel so that a new start is
    /// possible.
    /// </summary>
    void DownloadCheck()
    {
        var gm = Gm;
        var (key, version, size) = DownloadKey();
        if (LobbyNet.VersionAgreed(gm, key, version))
        {
            Loading();
            return;
        }
        var msg = LobbyText.Get(gm, "selectMusic") + " " + size + LobbyText.Get(gm, "musicDownload");
        Lm.msgPopup.LobbyMsgPopupOpen(msg, true, () =>
        {
            LobbyNet.RecordVersion(gm, key, version);
            Loading();
        }, true, () =>
        {
            choice = false;
            starting = false;
            MusicChoiceForm(false);
        }, "downloadYes", "downloadNo");
    }

    void Loading()
    {
        // LoadSong is handed to the fade as a callback; without an overlay nothing would call it,
        // so it is called directly.
        var popup = Popup;
        if (popup == null)
        {
            LoadSong();
            return;
        }
        popup.FadeInOut(false, LoadSong, CancelLoading);
    }

    void LoadSong()
    {
        // The cover's fade may end after the lobby has gone.
        if (IsDestroyed) return;
        // Only choice is cleared: starting stays set, so a press during the load does nothing.
        choice = false;
        var popup = Popup;
        // CancelLoading drops the loader, so it may have to be made again.
        fileLoad ??= new MusicAssetFileLoad(Object);
        fileLoad.AssetFileLoadStart(LoaderResult, popup == null ? null : popup.Download, popup == null ? null : popup.CloseButtonActive);
    }

    void LoaderResult(string word)
    {
        // One-shot: the first word after a cancel is swallowed, so a cancelled load cannot open
        // the play scene.
        if (CallbackCancel)
        {
            CallbackCancel = false;
            return;
        }
        Host.Log.Info($"song load: {word}");
        switch (word)
        {
            case MusicAssetFileLoad.Success:
                Lm.musicListScroll.MusicItemReset();
                Host.Scenes.Load(GamePlayScene.SceneName(Gm));
                break;
            // A failed download is a failed song too: without this the cover would stay black.
            case "eb0" or "eb1" or "eb2" or MusicAssetFileLoad.DownloadFailed:
                Popup?.FadeInOut();
                Lm.msgPopup.LobbyMsgPopupOpen(LobbyText.Get(Gm, "musicError"), true, () => Host.Scenes.Load(LobbyScene.Name), false, null);
                break;
        }
    }

    /// <summary>The overlay's close button while loading.</summary>
    void CancelLoading()
    {
        choice = false;
        starting = false;
        Popup?.CloseButtonActive(false);
        // Ends the frame tasks this behaviour started before the loader itself is stopped and
        // dropped.
        StopAllTasks();
        fileLoad?.MusicAssetStop(Popup == null ? null : Popup.Download);
        fileLoad = null;
        CallbackCancel = true;
        Host.Scenes.Load(LobbyScene.Name);
    }
}
