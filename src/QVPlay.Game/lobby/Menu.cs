using System.Numerics;
using QVPlay.Engine;

namespace QVPlay.Game.Lobby;

/// <summary>The lobby's top level: one page per list mode in a paged scroller, and the way into each mode.</summary>
public sealed class Menu : Behaviour
{
    public const int PageCount = 5;
    // The menu is stretched to the canvas, so parking it moves it by more than the widest window's canvas (a 32:9
    // window's is 3840 wide): none of it shows or takes a click beside the list or the settings.
    public static readonly Vector2 v2ParkPos = new(20000, 0);

    public Transform? rectMenu;
    public ScrollSnapRect? scrollSnap;

    LM Lm => LM.For(Host)!;

    public bool IsShown => rectMenu != null && rectMenu.AnchoredPosition == Vector2.Zero;

    /// <summary>true: shows the menu and resets the lobby to its top level; false: parks it.</summary>
    public void MenuForm(bool menu)
    {
        if (!menu)
        {
            if (rectMenu != null) rectMenu.AnchoredPosition = v2ParkPos;
            return;
        }
        var lm = Lm;
        var gm = GM.For(Host);
        lm.musicListScroll.MusicItemReset();
        gm.lobbyState = GM.LobbyState.MENU;
        if (LoadingPopup.For(Host) is { } popup)
        {
            popup.categoryNo = 0;
            popup.toggleNo = 0;
        }
        lm.musicListInfo.categoryItemDelete();
        lm.lobbySound.LobbySoundState();
        lm.ActivePanel();
        lm.musicStart.MusicStartForm(false);
        if (rectMenu != null) rectMenu.AnchoredPosition = Vector2.Zero;
        CurrentPage((int)gm.musicListMode + 1);
        gm.selectMusicNo = 0;
        gm.studyMode = gm.app ? GM.StudyMode.TAMARIND1 : GM.StudyMode.DRUMCLASS1;
    }

    /// <summary>Enters list mode 0 … 4, or the settings (6).</summary>
    public void MusicSelectResult(int no)
    {
        var lm = Lm;
        var gm = GM.For(Host);
        lm.lobbySound.LobbySoundEffect();
        lm.musicListScroll.MusicItemReset();
        switch (no)
        {
            case 0 or 1:
                gm.musicListMode = no == 0 ? GM.MusicListMode.Arcade : GM.MusicListMode.Practice;
                if (lm.msgPopup.IsOpen) lm.msgPopup.LobbyMsgPopupClose();
                lm.musicStart.MusicStartButton(false, false);
                break;
            case 2 or 3 or 4:
                gm.musicListMode = (GM.MusicListMode)no;
                lm.musicStart.MusicStartButton(true, false);
                break;
            default:
                if (no == 6) Setting.For(Host)?.SettingForm(true);
                lm.lobbySound.LobbySoundState();
                return;
        }
        Host.Log.Info($"list mode {gm.musicListMode}");
        lm.musicListInfo.MusicListMode();
        lm.lobbySound.LobbySoundState();
    }

    /// <summary>Turns the scroller to page <paramref name="pageNo"/> − 1 (clamped to the pages).</summary>
    public void CurrentPage(int pageNo)
    {
        if (scrollSnap == null) return;
        var page = Math.Clamp(pageNo - 1, 0, PageCount - 1);
        scrollSnap.startingPage = page;
        scrollSnap.SetCurrentPage = page;
    }

    /// <summary>The page now shown (0 … 4).</summary>
    public int Page => scrollSnap?._currentPage ?? 0;

    /// <summary>A tap on a page: the current page opens its mode, another page is turned to.</summary>
    public void MenuSelect(int page)
    {
        if (scrollSnap != null && scrollSnap.GetDragging) return;
        if (page != Page)
        {
            CurrentPage(page + 1);
            return;
        }
        MusicSelectResult(page);
    }

    /// <summary>Turns one page left or right (arrow keys).</summary>
    public void Step(int direction) => CurrentPage(Page + 1 + direction);
}
