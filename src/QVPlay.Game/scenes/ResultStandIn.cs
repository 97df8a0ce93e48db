using QVPlay.Engine;

namespace QVPlay.Game;

/// <summary>
/// Until the result screen exists: a run's end is logged and the player goes back to the music list he came from.
/// Registered only when no "Result" scene is.
/// </summary>
public static class ResultStandIn
{
    public const string Name = "Result";

    public static void RegisterIfMissing(EngineHost host)
    {
        if (!host.Scenes.IsRegistered(Name)) host.Scenes.Register(Name, Build);
    }

    static void Build(EngineHost host)
    {
        var gm = GM.For(host);
        var s = gm.playScoreInfo;
        var song = gm.playMusicSelect;
        host.Log.Info($"result {song.musicInfo.musicID} difficulty {song.noteDifficulty}: score={s.i_Score} maxcombo={s.i_MaxCombo} " +
            $"perfect={s.i_Perfect} great={s.i_Great} good={s.i_Good} bad={s.i_Bad} miss={s.i_Miss}");
        gm.lobbyState = GM.LobbyState.MUSICLIST;
        host.Scenes.Load(LobbyScene.Name);
    }
}
