using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game;

/// <summary>Where the start button leads until the lobby exists: a heading, and the overlay faded out.</summary>
public static class LobbyPlaceholderScene
{
    public static void Register(EngineHost host) => host.Scenes.Register(Loading.LobbyScene, Build);

    static void Build(EngineHost host)
    {
        var canvas = UiFactory.CreateCanvas(host, "LobbyCanvas").Object;
        var back = UiFactory.CreateStretched(canvas, "Background").AddBehaviour<Image>();
        back.Color = SplashLayout.Backdrop;
        SplashUi.Text(canvas, "Heading", null, "lobby", Vector2.Zero, new Vector2(800, 160), 96, SplashLayout.TitleColor);
        LoadingPopup.For(host)?.FadeInOut(true, null, null);
    }
}
