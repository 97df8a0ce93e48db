using QVPlay.Desktop;

namespace QVPlay.Bench.Entry;

/// <summary>
/// What a player does first in the lobby, by keys: Escape closes the latency calibration that a first start opens by
/// itself, then Enter on the menu's first page opens the free-play song list.
/// </summary>
sealed class LobbySteps
{
    const ulong Escape = 0xff1b, Return = 0xff0d;
    bool _closed;

    /// <summary>Enter was sent on the menu.</summary>
    public bool ListAsked { get; private set; }

    public void Next(QVPlayGame game, XTestPlayer player)
    {
        if (ListAsked || !player.Ready || LM.For(game.Engine) is not { } lm) return;
        var state = GM.For(game.Engine).lobbyState;
        if (state == GM.LobbyState.SYNC)
        {
            if (!_closed) player.Type("", Escape);
            _closed = true;
            return;
        }
        if (lm.tempLobbyState != GM.LobbyState.MENU || lm.menu.Page != 0) return;
        ListAsked = true;
        player.Type("", Return);
    }
}
