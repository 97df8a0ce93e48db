/*
 * Builds the menu as a horizontal scroller with one full-width page per list mode. A click on a
 * card calls `Menu.MenuSelect` with the page number, while the arrows call `Menu.Step` and are
 * also handed to `ScrollSnapRect`. That behaviour is added only after the pages are in the
 * content. The finished menu is left at its parking position.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using static QVPlay.Game.Scenes.LobbyLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The menu panel: one card per list mode on a paged scroller, arrows and page marks.</summary>
internal static class LobbyMenuBuilder
{
    /// <summary>
    /// Indexed by page together with the colours below. Both need at least `Menu.PageCount`
    /// entries, or the build throws, and their order must follow the numbers `MenuSelect` expects.
    /// </summary>
    static readonly string[] s_pageKeys = { "menuFreePlay", "menuPractice", "menuStudy", "menuStudyPractice", "menuLesson" };
    static readonly Color[] s_pageColors =
    {
        new(0.25f, 0.55f, 1f), new(0.3f, 0.75f, 0.5f), new(0.95f, 0.6f, 0.25f), new(0.85f, 0.45f, 0.3f), new(0.6f, 0.4f, 0.9f),
    };

    public static SceneObject Build(SceneObject canvas, LobbyUi ui)
    {
        var root = UiFactory.CreateStretched(canvas, "Menu");
        var menu = root.AddBehaviour<Menu>();
        menu.rectMenu = root.Transform;

        var scroll = UiFactory.CreateScrollView(root, "Pages", MenuPager, MenuPagerSize, vertical: false);
        scroll.Object.GetBehaviour<Image>()!.Color = Color.Clear;
        var content = scroll.Content!.Object;
        for (var p = 0; p < Menu.PageCount; p++)
        {
            // As large as the scroller's view, so one page fills it. The pages are all created at
            // the same spot; this loop does not spread them out.
            var page = UiFactory.CreateRect(content, "Page" + p, Vector2.Zero, MenuPagerSize);
            var card = UiFactory.CreateImage(page, "Card", Vector2.Zero, MenuCard, ui.Art.button, s_pageColors[p]).Object;
            // Copied because the lambda would otherwise see the loop variable's final value, and
            // each card would select `Menu.PageCount`.
            var no = p;
            card.AddBehaviour<Button>().OnClick.AddListener(() => menu.MenuSelect(no));
            ui.Label(card, "Number", (p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 150), new Vector2(200, 140), 110, LobbyUi.Gold);
            ui.Label(card, "Mode", s_pageKeys[p], new Vector2(0, -60), new Vector2(580, 120), 64).Bound(s_pageKeys[p]);
        }
        var snap = scroll.Object.AddBehaviour<ScrollSnapRect>();
        menu.scrollSnap = snap;
        snap.prevButton = ui.Button(root, "Prev", "<", new Vector2(-MenuArrowX, MenuPager.Y), new Vector2(110, 110), () => menu.Step(-1), 60).Object;
        snap.nextButton = ui.Button(root, "Next", ">", new Vector2(MenuArrowX, MenuPager.Y), new Vector2(110, 110), () => menu.Step(1), 60).Object;

        ui.Label(root, "Hint", "< >   Enter   Esc", MenuHint, new Vector2(900, 50), 28, LobbyUi.Soft).Bound("menuHint");
        root.Transform.AnchoredPosition = Menu.v2ParkPos;
        return root;
    }
}
