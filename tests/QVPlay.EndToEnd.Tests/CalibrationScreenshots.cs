using QVPlay.Engine.Input;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// Writes the README's calibration pictures when QVPLAY_SCREENSHOTS names a folder: a run with a hit just judged,
/// the summary after the ten notes with its suggestion, and the settings' information page with the server's picture.
/// </summary>
public sealed class CalibrationScreenshots(LobbyServer server) : IClassFixture<LobbyServer>
{
    [Fact]
    public void Calibration_pictures()
    {
        if (Screenshots.Folder() is not { } folder) return;
        var key = server.Account("shots@calibration.test", "Shots3");
        using var h = server.Lobby(key, firstVisit: true);
        Wait(h, 2);
        var set = SyncSet.For(h.Engine)!;
        set.SyncStartStop();
        // each note hit 40 to 130 ms late
        for (var n = 0; n < SyncJudge.NoteCount; n++)
        {
            var clock = SyncJudge.NoteTime(n) + 0.04f + 0.01f * n;
            h.RunUntil(() => set.noteSyncTime + h.FrameTime > clock, 3000);
            h.KeyDown(Key.D1, h.Input.FrameTimestamp + (clock - set.noteSyncTime));
            h.Frame();
            h.KeyUp(Key.D1);
            if (n == 2)
            {
                h.RunFrames(6);
                h.SavePng(Path.Combine(folder, "calibration.png"));
            }
        }
        h.RunUntil(() => !set.syncStart, 3000);
        h.Frame();
        h.SavePng(Path.Combine(folder, "calibration-summary.png"));

        set.SyncSetForm(false);
        LM.For(h.Engine)!.menu.MusicSelectResult(6);
        Setting.For(h.Engine)!.BtnGameInfo();
        Wait(h, 10, () => Setting.For(h.Engine)!.imgNotics!.Sprite != null);
        Wait(h, 0.5);
        h.SavePng(Path.Combine(folder, "settings-information.png"));
    }
}
