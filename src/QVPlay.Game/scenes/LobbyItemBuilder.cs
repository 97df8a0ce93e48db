/*
 * Creates the song cards that the music list asks for through its two card factories. Both kinds
 * start from `Card`, which puts the panel image, the `MusicItem` and the click button on one
 * object, and then add their own children and store them in the item's fields. The cards come out
 * without song data and at position zero, so the caller has to fill and place them.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;
using static QVPlay.Game.Scenes.LobbyLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The two song cards of the strip: a catalogue song (cover, title, artist, stars, marks) and a book or lesson piece.</summary>
internal static class LobbyItemBuilder
{
    public static MusicItem MusicCard(SceneObject parent, LobbyUi ui)
    {
        var (o, item) = Card(parent, ui, "MusicItem", MusicItemSize);
        item.albumCover = UiFactory.CreateImage(o, "Cover", new Vector2(0, 110), new Vector2(270, 270), null, Color.White);
        item.albumCover.RaycastTarget = false;
        item.txtTitle = ui.Label(o, "Title", "", new Vector2(0, -65), new Vector2(280, 60), 32);
        item.txtArtist = ui.Label(o, "Artist", "", new Vector2(0, -115), new Vector2(280, 44), 24, LobbyUi.Soft);
        item.difficulty = UiFactory.CreateRect(o, "Stars", new Vector2(0, -170), new Vector2(250, 40));
        // Five stars, 50 apart and centred: x runs from -100 to 100. At 44 wide they reach 122 on
        // each side, just inside the 250 wide box.
        item.imgDifficulty = new Image?[5];
        for (var i = 0; i < 5; i++)
        {
            item.imgDifficulty[i] = UiFactory.CreateImage(item.difficulty, "Star" + i, new Vector2(-100 + i * 50, 0), new Vector2(44, 44), ui.Art.spark, LobbyUi.Gold);
            item.imgDifficulty[i]!.RaycastTarget = false;
        }
        item.newIcon = Badge(o, ui, "New", "NEW", "badgeNew", new Vector2(-95, 230), new Color(1f, 0.35f, 0.45f));
        item.lockIcon = Badge(o, ui, "Lock", "LOCK", "badgeLock", new Vector2(95, 230), new Color(0.4f, 0.4f, 0.45f));
        return item;
    }

    /// <summary>
    /// Sets no artist, stars or "new" mark, so code that handles both kinds of card must not count
    /// on those fields. The title is much larger here, 64 against 32, and gets its colour through
    /// `titleColor`.
    /// </summary>
    public static MusicItem StudyCard(SceneObject parent, LobbyUi ui)
    {
        var (o, item) = Card(parent, ui, "MusicStudyItem", StudyItemSize);
        item.albumCover = UiFactory.CreateImage(o, "Cover", new Vector2(0, 50), new Vector2(230, 300), null, Color.White);
        item.albumCover.RaycastTarget = false;
        item.titleColor = Color.White;
        item.txtTitle = ui.Label(o, "Title", "", new Vector2(0, -155), new Vector2(230, 90), 64);
        item.lockIcon = Badge(o, ui, "Lock", "LOCK", "badgeLock", new Vector2(0, 190), new Color(0.4f, 0.4f, 0.45f));
        return item;
    }

    /// <summary>
    /// The button shares the object with the card's image, so the whole card is the click area.
    /// Covers, stars and badges turn their raycast off to let clicks through to it.
    /// </summary>
    static (SceneObject, MusicItem) Card(SceneObject parent, LobbyUi ui, string name, Vector2 size)
    {
        var image = ui.Panel(parent, name, Vector2.Zero, size, new Color(0.85f, 0.88f, 1f));
        var o = image.Object;
        var item = o.AddBehaviour<MusicItem>();
        item.btnAlbum = o.AddBehaviour<Button>();
        return (o, item);
    }

    /// <summary>
    /// `text` is what the label is created with, `key` is the text key it is bound to. The returned
    /// object holds plate and label, so switching it hides both.
    /// </summary>
    static SceneObject Badge(SceneObject parent, LobbyUi ui, string name, string text, string key, Vector2 pos, Color color)
    {
        var badge = UiFactory.CreateImage(parent, name, pos, new Vector2(100, 40), ui.Art.button, color);
        badge.RaycastTarget = false;
        ui.Label(badge.Object, "Label", text, Vector2.Zero, new Vector2(100, 40), 22).Bound(key);
        return badge.Object;
    }
}
