using System.Numerics;
using QVPlay.Engine.Input;
using QVPlay.Game;

using static QVPlay.Testing.RealTimeFrames;

namespace QVPlay.EndToEnd.Tests;

/// <summary>
/// Writes pictures of texts in other scripts and of a very wide window when QVPLAY_SCREENSHOTS names a folder: the
/// settings' language list, a Vietnamese song choice and the lobby at 32:9.
/// </summary>
public sealed class LanguageAndShapeScreenshots(LobbyServer server) : IClassFixture<LobbyServer>
{
    [Fact]
    public void Language_and_window_shape_pictures()
    {
        if (Screenshots.Folder() is not { } folder) return;
        var key = server.Account("shots@shapes.test", "Zoë ñ 김");

        using (var h = server.Lobby(key))
        {
            Wait(h, 3);
            var button = h.Engine.Find("BtnSetting")!.Transform.RootRect;
            h.ClickCanvas(new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2));
            Wait(h, 1);
            var dropdown = Setting.For(h.Engine)!.dropdownLanguage!.Object.Transform.RootRect;
            h.ClickCanvas(new Vector2(dropdown.X + dropdown.Width / 2, dropdown.Y + dropdown.Height / 2));
            Wait(h, 1);
            h.SavePng(Path.Combine(folder, "settings-language-list.png"));
        }

        using (var h = server.Lobby(key, letter: 'v'))
        {
            Wait(h, 3);
            h.PressKey(Key.Enter);
            Wait(h, 3);
            h.PressKey(Key.Enter);
            Wait(h, 3);
            h.SavePng(Path.Combine(folder, "lobby-choice-vietnamese.png"));
        }

        using (var h = server.Lobby(key))
        {
            h.Engine.Screen.Resize(1920, 540);
            Wait(h, 3);
            h.SavePng(Path.Combine(folder, "lobby-menu-32x9.png"));
            h.PressKey(Key.Enter);
            Wait(h, 3);
            h.SavePng(Path.Combine(folder, "lobby-free-play-32x9.png"));
        }
    }
}
