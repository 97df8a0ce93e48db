/*
 * Opens and closes the pause panel and carries out the ways to leave or resume a run. A button
 * method first sets the play state and quiets the sound, then passes the second half of its work,
 * such as FadeRestart or FadeLobby, to FadeOut. When PM.playStart is true the second half is
 * called directly. The methods need a registered play manager.
 */
using System.Numerics;
using QVPlay.Engine;

namespace QVPlay.Game.Gameplay;

/// <summary>The pause panel and every way out of a run: resume, restart, lobby, settings and the hand-over to the result.</summary>
public sealed class Pause : Behaviour
{
    public Transform? rectPause;
    public SceneObject? objPlayButton;
    /// <summary>
    /// The closed panel is moved here, not deactivated. It must differ from zero, because IsOpen
    /// takes a panel at exactly zero as open.
    /// </summary>
    public Vector2 v2PausePos = new(2500, 0);
    public bool bPaused;

    PM Pm => PM.For(Host)!;
    LoadingPopup? Popup => LoadingPopup.For(Host);

    public bool IsOpen => rectPause != null && rectPause.AnchoredPosition == Vector2.Zero;

    public void BtnPause()
    {
        var pm = Pm;
        // A second press finds PAUSE here and does nothing.
        if (pm.gamePlayState is not (PM.GamePlayState.PLAY or PM.GamePlayState.PRACTICE)) return;
        pm.gamePlayState = PM.GamePlayState.PAUSE;
        pm.playSound.SoundPlay(false);
        PauseForm(true);
    }

    public void PracticeResult()
    {
        // Opening the panel does not touch this button, so it stays hidden until PauseForm(false)
        // shows it again.
        objPlayButton?.SetActive(false);
        BtnPause();
    }

    public void BtnPlay()
    {
        if (Pm.gamePlayState != PM.GamePlayState.PAUSE) return;
        PauseForm(false);
        Pm.gameSetting?.SettingForm(false);
        // The state is still PAUSE here and no sound has been started; CountDown takes over from
        // this point.
        Pm.gamePlay.CountDown();
    }

    public void BtnRestart()
    {
        var pm = Pm;
        if (pm.playStart)
        {
            // No sound is stopped here because ReStartInit does it: playSound.Init stops both
            // tracks and sets them back to 0.
            FadeRestart();
            return;
        }
        pm.gamePlayState = PM.GamePlayState.RESTART;
        if (GM.For(Host).app)
        {
            var keys = pm.gamePlay.bkey;
            for (var k = 0; k < keys.Length; k++)
                if (keys[k]) pm.gameEffect?.LongNoteEffectStop(k);
        }
        // This also drops both clips; playSound.Init takes them again from the game manager during
        // ReStartInit.
        pm.playSound.PlayStopInit();
        FadeOut(FadeRestart);
    }

    public void BtnMain()
    {
        var pm = Pm;
        GM.For(Host).lobbyState = GM.LobbyState.MENU;
        pm.gamePlayState = PM.GamePlayState.IDLE;
        if (pm.playStart)
        {
            FadeLobby();
            return;
        }
        pm.playSound.PlayStopInit();
        FadeOut(FadeLobby);
    }

    public void BtnMusicSelect()
    {
        var pm = Pm;
        GM.For(Host).lobbyState = GM.LobbyState.MUSICLIST;
        pm.gamePlayState = PM.GamePlayState.IDLE;
        // Unlike BtnMain, this sets only the mixer value and leaves the tracks and their clips as
        // they are.
        Host.Audio.SetFloat("Mix", -80f);
        if (pm.playStart) FadeLobby();
        else FadeOut(FadeLobby);
    }

    public void BtnSetting() => Pm.gameSetting?.SettingForm(true);

    public void GamePlayOverResult()
    {
        var pm = Pm;
        pm.playSound.SoundStop();
        pm.playSound.PlayStopInit();
        pm.gameEffect?.GameEffectDelete();
        if (pm.playStart) GameOverNextScene();
        else FadeOut(GameOverNextScene);
    }

    public void PauseForm(bool open)
    {
        if (rectPause != null) rectPause.AnchoredPosition = open ? Vector2.Zero : v2PausePos;
        if (!open) objPlayButton?.SetActive(true);
    }

    public void FadeRestart()
    {
        PauseForm(false);
        Pm.gameSetting?.SettingForm(false);
        Pm.ReStartInit();
    }

    public void FadeLobby()
    {
        // The parameter belongs to the host's audio, not to the scene, so it is put back to 1
        // before leaving.
        Host.Audio.SetFloat("Pitch", 1f);
        // a run hosted without the lobby leaves the way its host says, as it ends with its own report
        if (PlayRunOptions.For(Host)?.left is { } left) left(Host);
        else if (Host.Scenes.IsRegistered("Lobby")) Host.Scenes.Load("Lobby");
    }

    public void GameOverNextScene()
    {
        Host.Audio.SetFloat("Pitch", 1f);
        // a run hosted without the lobby (the play command) ends with its own report, not the result screen
        if (PlayRunOptions.For(Host)?.songEnded is { } ended)
        {
            ended(Host);
            return;
        }
        if (Host.Scenes.IsRegistered("Result")) Host.Scenes.Load("Result");
    }

    /// <summary>
    /// Without a loading popup the next step runs at once, inside this call; otherwise the popup
    /// gets it as a callback.
    /// </summary>
    void FadeOut(Action next)
    {
        var popup = Popup;
        if (popup == null) next();
        else popup.FadeInOut(false, next, null);
    }
}
