/*
 * Builds the notice overlay and hands its pieces to a SplashNotics behaviour, which the buttons
 * call back into. The urgent and tutorial covers are children of the notice panel, so they move
 * with it and their parking positions are relative to it. The tutorial combines a horizontal
 * scroll view, one image per page and a SplashSnapRect that receives the navigation buttons and
 * page dots. Everything starts parked, and the tutorial's controls and loading text also start
 * inactive.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using L = QVPlay.Game.Scenes.SplashLayout;

namespace QVPlay.Game.Scenes;

/// <summary>
/// The notice panel with its notice image and buttons, and over it the urgent panel and the tutorial panel with the
/// five pages on the paged scroller. It shares its object with the message popup.
/// </summary>
public static class NoticePanelBuilder
{
    public static SplashNotics Build(SceneObject host)
    {
        // The behaviour goes on the object passed in, not on the panel made below, so parking the
        // panel does not move the object that carries the logic.
        var notics = host.AddBehaviour<SplashNotics>();
        var panel = SplashUi.Cover(host, "Notics", L.Dim);
        notics.rectNotics = panel.Transform;

        notics.imgNotics = NoticeImage(panel, "ImgNotics", L.NoticeImagePos, L.NoticeImageSize);
        SplashUi.Button(panel, "BtnNoticsChk", "dontShow", "Don't show for 3 days", L.NoticeHidePos, new Vector2(460, 80), notics.NoticsChk, primary: false);
        SplashUi.Button(panel, "BtnNoticsClose", "close", "Close", L.NoticeClosePos, L.ButtonSizeHalf, notics.SplashNoticsClose);

        var urgent = SplashUi.Cover(panel, "Urgent", L.Backdrop);
        notics.rectUrgent = urgent.Transform;
        notics.imgUrgent = NoticeImage(urgent, "ImgUrgent", L.NoticeImagePos, L.NoticeImageSize);
        SplashUi.Button(urgent, "BtnUrgentClose", "close", "Close", L.NoticeClosePos, L.ButtonSizeHalf, notics.BtnUrgentClose);

        notics.rectTutorial = Tutorial(panel, notics);

        // Parking comes last, when all three transforms exist. The urgent and tutorial covers get
        // their own spots, so showing the notice panel alone does not bring them into view.
        panel.Transform.AnchoredPosition = notics.v2NoticsPos;
        urgent.Transform.AnchoredPosition = SplashNotics.UrgentParkPos;
        notics.rectTutorial.AnchoredPosition = SplashNotics.TutorialParkPos;
        return notics;
    }

    /// <summary>
    /// Makes an image without a sprite, to be filled in later. It keeps the picture's proportions
    /// inside the given box and lets clicks pass through to what lies behind.
    /// </summary>
    static Image NoticeImage(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, name, at, size, null, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    static Transform Tutorial(SceneObject panel, SplashNotics notics)
    {
        var tutorial = SplashUi.Cover(panel, "Tutorial", L.Backdrop);
        var view = UiFactory.CreateScrollView(tutorial, "TutorialPages", L.TutorialViewPos, L.TutorialViewSize, L.TutorialViewSize, horizontal: true, vertical: false);
        view.Object.GetBehaviour<Image>()!.Color = Color.Black;
        // The index k ties a page to its slot in imgTutorial, so that array needs room for
        // TutorialPages entries. Pages are all created at zero; this loop does not spread them
        // out.
        for (var k = 0; k < SplashNotics.TutorialPages; k++)
        {
            var page = UiFactory.CreateRect(view.Content!.Object, "Page" + (k + 1), Vector2.Zero, L.TutorialViewSize);
            notics.imgTutorial[k] = NoticeImage(page, "ImgTutorial", Vector2.Zero, L.TutorialViewSize);
        }
        var snap = view.Object.AddBehaviour<SplashSnapRect>();
        notics.splashSnap = snap;

        // Shown once every page has arrived.
        var controls = UiFactory.CreateRect(tutorial, "TutorialNext", Vector2.Zero, L.Screen);
        // Despite its name, objNext refers to the whole group of buttons and dots, so activating
        // it reveals them together.
        notics.objNext = controls;
        // Previous and Next get empty click actions here; their objects are handed to the snap
        // behaviour instead.
        snap.prevButton = SplashUi.Button(controls, "BtnTutorialPrev", "back", "Back", L.TutorialPrevPos, L.ButtonSizeHalf, () => { }, primary: false).Object;
        snap.nextButton = SplashUi.Button(controls, "BtnTutorialNext", "next", "Next", L.TutorialNextPos, L.ButtonSizeHalf, () => { }).Object;
        snap.closeButton = SplashUi.Button(controls, "BtnTutorialClose", "close", "Close", L.TutorialNextPos, L.ButtonSizeHalf, notics.BtnTutorialClose).Object;
        // Close occupies the same spot as Next, so it starts hidden to keep the two from
        // overlapping.
        snap.closeButton.SetActive(false);
        snap.unselectedPage = Dot("tutorial-dot", new Color(0.4f, 0.45f, 0.6f), L.TutorialDotSize);
        snap.selectedPage = Dot("tutorial-dot-on", L.TitleColor, L.TutorialDotSize * 1.4f);
        var dots = UiFactory.CreateRect(controls, "PageIcons", L.TutorialDotsPos, new Vector2(L.TutorialDotStep * SplashNotics.TutorialPages, 30));
        // Centres the row of dots on its parent. With five pages the first dot sits two steps left
        // of centre, and the rest follow at -1, 0, 1 and 2 steps.
        var offset = -(SplashNotics.TutorialPages - 1) * L.TutorialDotStep / 2;
        for (var k = 0; k < SplashNotics.TutorialPages; k++)
            UiFactory.CreateImage(dots, "Dot" + (k + 1), new Vector2(offset + k * L.TutorialDotStep, 0), new Vector2(L.TutorialDotSize, L.TutorialDotSize), snap.unselectedPage, Color.White).RaycastTarget = false;
        snap.pageSelectionIcons = dots.Transform;
        controls.SetActive(false);

        notics.objLoading = SplashUi.Text(tutorial, "TutorialLoading", "pleaseWait", "Please wait...", Vector2.Zero, new Vector2(800, 80)).Object;
        notics.objLoading.SetActive(false);
        return tutorial.Transform;
    }

    // One texel drawn at its native size as a dot of the given canvas size (100 units a pixel at one pixel a unit).
    static Sprite Dot(string name, Color color, float size) => Sprite.FromTexture(Texture.Solid(name, color), name, 100f / size);
}
