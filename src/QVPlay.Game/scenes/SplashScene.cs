using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using L = QVPlay.Game.Scenes.SplashLayout;

namespace QVPlay.Game.Scenes;

/// <summary>
/// Builds the first scene, "Splash": its manager, the backdrop with the flavour's effect, the loading screen, the
/// member panel, the first-run panel and the notice panel with the message popup on top.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    /// <summary>The splash's build options, read when the scene is built (a host service; defaults when none).</summary>
    public sealed class Options
    {
        public bool Piano { get; set; } = true;
        public bool CacheClear { get; set; }
        public bool SceneLoad { get; set; }
    }

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    public static void Build(EngineHost host)
    {
        var options = host.TryGetService<Options>(out var o) ? o : new Options();
        var art = PlayArt.For(host);
        LoadingPopupBuilder.Ensure(host);

        // The manager first: it clears the bound-text list before this scene's texts register.
        var smObject = host.CreateObject("SM");
        var sm = smObject.AddBehaviour<SM>();
        sm.Instrument = options.Piano;
        sm.CacheClear = options.CacheClear;
        sm.SceneLoad = options.SceneLoad;
        smObject.AddBehaviour<SplashBackKey>();
        smObject.AddBehaviour<SplashKeys>();

        var canvas = UiFactory.CreateCanvas(host, "SplashCanvas").Object;
        var background = UiFactory.CreateStretched(canvas, "Background").AddBehaviour<Image>();
        background.Color = L.Backdrop;
        background.RaycastTarget = false;
        sm.objEffect[0] = Effect(canvas, "EffectPiano", FirstRunTexts.Title(true), PlayArt.HandColors[1]);
        sm.objEffect[1] = Effect(canvas, "EffectDrum", FirstRunTexts.Title(false), PlayArt.PadColors[2]);

        var loading = LoadingScreenBuilder.Build(canvas, art);
        sm.objLoading = loading.Object;
        sm.objMember = MemberPanelBuilder.Build(canvas).Object;
        sm.objDownLoadUserChk = FirstRunPanelBuilder.Build(canvas, ServerHosts.For(host)).Object;

        var top = UiFactory.CreateStretched(canvas, "MsgPopupRoot");
        var notics = NoticePanelBuilder.Build(top);
        notics.objBtnTutorial = LoadingScreenBuilder.TutorialButton(loading, notics);
        SplashPopupBuilder.Build(top);
        sm.objMsgPopup = top;

        var splashArt = SplashArt.For(host);
        splashArt.background = background;
        splashArt.loading = loading;
    }

    /// <summary>The flavour's title over a band of its colour; shown once the first-run choice is made.</summary>
    static SceneObject Effect(SceneObject canvas, string name, string title, Color accent)
    {
        var effect = UiFactory.CreateStretched(canvas, name);
        var band = UiFactory.CreateImage(effect, "Band", L.LogoPos, new Vector2(L.Screen.X, 104), null, accent with { A = 0.18f });
        band.RaycastTarget = false;
        SplashUi.Text(effect, "Title", null, title, L.LogoPos, new Vector2(1400, 110), 72, L.TitleColor);
        return effect;
    }
}
