/*
 * Builds the loading screen's objects and stores the parts that change later in the fields of one
 * `Loading` behaviour. `Build` creates that behaviour before the parts, because the start button's
 * handler is a method of it. The waiting indicator, progress bar and start button are switched off
 * once they are filled, so whoever shows the screen has to activate them. `TutorialButton` runs
 * after `Build`, since it hangs its button on the finished screen and needs the notice panel for
 * the click.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Ui;
using L = QVPlay.Game.Scenes.SplashLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The loading screen: the waiting indicator, the step text with the start button, and the tutorial button.</summary>
public static class LoadingScreenBuilder
{
    public static Loading Build(SceneObject canvas, PlayArt art)
    {
        var root = UiFactory.CreateRect(canvas, "Loading", Vector2.Zero, L.Screen);
        var loading = root.AddBehaviour<Loading>();
        loading.spCover = art.defaultCover;

        var wait = UiFactory.CreateRect(root, "PleaseWait", Vector2.Zero, L.Screen);
        var spinner = UiFactory.CreateImage(wait, "Spinner", L.SpinnerPos, L.SpinnerSize, art.spinner);
        spinner.RaycastTarget = false;
        Spin(spinner.Object);
        SplashUi.Text(wait, "PleaseWaitText", "pleaseWait", "Please wait...", L.PleaseWaitTextPos, new Vector2(800, 60));
        wait.SetActive(false);
        loading.pleaseWait = wait;

        var block = UiFactory.CreateRect(root, "LoadingStart", Loading.LoadingStartParked, L.LoadingBlockSize);
        loading.loadingStart = block.Transform;
        loading.txtLoading = SplashUi.Text(block, "LoadingText", null, "", L.LoadingTextPos, new Vector2(L.LoadingBlockSize.X, 70));
        var progress = UiFactory.CreateRect(block, "Progress", L.LoadingBarPos, L.WaitBarSize);
        loading.imgProgress = SplashUi.Bar(progress, "ProgressBar", Vector2.Zero, L.WaitBarSize);
        progress.SetActive(false);
        var start = SplashUi.Button(block, "BtnStart", "startGame", "Start", L.StartButtonPos, L.StartButtonSize, loading.BtnSplashStart);
        // Relies on `SplashUi.Button` naming its text child "Label"; under another name the lookup
        // gives null and the build throws here.
        start.Object.Find("Label")!.GetBehaviour<Text>()!.FontSize = 48;
        loading.objBtnStart = start.Object;
        start.Object.SetActive(false);
        return loading;
    }

    /// <summary>The tutorial button, on the loading screen; the notice panel places and shows it.</summary>
    public static SceneObject TutorialButton(Loading loading, SplashNotics notics)
    {
        var button = SplashUi.Button(loading.Object, "BtnTutorial", "tutorial", "How to play", SplashNotics.TutorialButtonPos, L.TutorialButtonSize,
            notics.BtnTutorialOpen, primary: false);
        button.Object.SetActive(false);
        return button.Object;
    }

    static void Spin(SceneObject spinner)
    {
        // One full turn in 1.2 s, which is 300 degrees per second. The end angle of -360 looks the
        // same as 0, so the loop restarts without a visible jump.
        var clip = new AnimationClip("Spin", 1.2f, loop: true).AnimateRotation("", (0f, 0f), (1.2f, -360f));
        var controller = new AnimatorController("PleaseWait");
        controller.DefaultState = controller.AddState("Spin", clip);
        spinner.AddBehaviour<Animator>().Controller = controller;
    }
}
