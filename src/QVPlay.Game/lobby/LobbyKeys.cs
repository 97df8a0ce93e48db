using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>
/// The lobby without a mouse: arrows turn the menu pages, move the list cursor and step the song choice's level
/// (left, right) and speed (up, down); Enter chooses; page keys move the cursor by a screenful; Up on the menu opens
/// the settings. Escape stays the back key of <see cref="LM"/>.
/// </summary>
public sealed class LobbyKeys : Behaviour
{
    public const int PageStep = 5;

    protected override void Update()
    {
        var lm = LM.For(Host);
        // the calibration takes its own keys
        if (lm == null || Typing(lm) || GM.For(Host).lobbyState == GM.LobbyState.SYNC) return;
        var input = Host.Input;
        var enter = input.GetKeyDown(Key.Enter);
        var h = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        var v = (input.GetKeyDown(Key.Up) ? 1 : 0) - (input.GetKeyDown(Key.Down) ? 1 : 0);
        var page = (input.GetKeyDown(Key.PageDown) ? 1 : 0) - (input.GetKeyDown(Key.PageUp) ? 1 : 0);
        if (!enter && h == 0 && v == 0 && page == 0) return;

        if (lm.msgPopup.IsOpen)
        {
            if (!enter || lm.msgPopup.openedFrame == Host.Time.FrameCount) return;
            if (lm.msgPopup.objOk?.ActiveSelf == true) lm.msgPopup.LobbyMsgPopupOk();
            else lm.msgPopup.LobbyMsgPopupClose();
            return;
        }
        if (lm.tempLobbyState == GM.LobbyState.MENU)
        {
            if (h != 0) lm.menu.Step(h);
            else if (enter) lm.menu.MenuSelect(lm.menu.Page);
            // Up reaches the settings button above the pages.
            else if (v > 0) lm.menu.MusicSelectResult(6);
            return;
        }
        if (lm.tempLobbyState != GM.LobbyState.MUSICLIST) return;
        // A control reached by Tab takes Enter and the vertical arrows; the side and page keys go back to the list.
        if (lm.musicListInfo.keys is { HasFocus: true } focus)
        {
            if (h == 0 && page == 0) return;
            focus.ClearFocus();
        }
        if (lm.musicChoice.IsOpen)
        {
            if (h != 0) lm.musicChoice.StepDifficulty(h);
            if (v != 0) lm.musicChoice.StepSpeed(v);
            if (enter) lm.musicStart.MusicStartFinish();
            return;
        }
        if (h != 0) lm.musicListScroll.MoveSelection(h);
        if (page != 0) lm.musicListScroll.MoveSelection(page * PageStep);
        if (enter && lm.musicListScroll.i_page >= 0) lm.musicStart.MusicStartFinish();
    }

    // Keys typed into the search field or used in an open dropdown are theirs.
    bool Typing(LM lm)
    {
        var selected = Host.GetSystem<EventSystem>().Selected;
        if (selected?.GetBehaviour<InputField>() is { IsFocused: true }) return true;
        return lm.musicListInfo.dropdownCategory?.IsExpanded == true;
    }
}
