/*
 * Binds a card to a position of the current list and redraws it for the list mode. MusicInfo does
 * the binding and passes the picture to SetCover. As a card is reused, whatever one mode shows and
 * another does not has to be switched off on each binding, as is done with the star row and the
 * new mark.
 */
using System.Globalization;
using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Lobby;

/// <summary>One song card of the list view; pooled, so it shows whichever list position it is bound to.</summary>
public sealed class MusicItem : Behaviour
{
    public Image? albumCover;
    public Button? btnAlbum;
    public Text? txtTitle;
    public Text? txtArtist;
    public SceneObject? lockIcon;
    public SceneObject? newIcon;
    public SceneObject? difficulty;
    public Image?[] imgDifficulty = Array.Empty<Image?>();
    public Color titleColor = Color.White;

    /// <summary>The list position shown, or -1.</summary>
    public int no = -1;

    /// <summary>Fills the card from <c>LM.categoryMusicInfo[no]</c>.</summary>
    public void MusicInfo(int no)
    {
        // The position must exist in the current list; it is used as an index below.
        this.no = no;
        var lm = LM.For(Host)!;
        var gm = GM.For(Host);
        var s = lm.categoryMusicInfo[no];
        difficulty?.SetActive(false);
        // A song whose comment is "Creating" shows the lock even when it is playable.
        lockIcon?.SetActive(!lm.GetPlayable(no) || s.comment == "Creating");
        var arcade = gm.musicListMode is GM.MusicListMode.Arcade or GM.MusicListMode.Practice;
        if (arcade)
        {
            newIcon?.SetActive(s.new_music);
            if (txtTitle != null) txtTitle.Value = s.title ?? "";
            if (txtArtist != null) txtArtist.Value = s.artists ?? "";
            SetCover(MusicListScroll.CoverOf(gm, s.musicID));
            var stars = lm.stars.Stars(s.difficulty);
            // With no stars the row stays hidden. With 3 stars, images 0 to 2 are shown and the
            // rest hidden.
            if (difficulty != null && stars > 0)
            {
                difficulty.SetActive(true);
                for (var i = 0; i < imgDifficulty.Length; i++) imgDifficulty[i]?.Object.SetActive(i < stars);
            }
            return;
        }
        newIcon?.SetActive(false);
        if (txtTitle != null)
        {
            txtTitle.Color = LobbyNet.LessonFinished(Host, s.musicID) ? Color.Black : titleColor;
            // Modes ordered before BIRCH1 show a running number instead of a title: position 0
            // reads "1".
            txtTitle.Value = gm.studyMode < GM.StudyMode.BIRCH1 ? (no + 1).ToString(CultureInfo.InvariantCulture) : s.title ?? "";
        }
        if (txtArtist != null) txtArtist.Value = s.artists ?? "";
        var info = lm.musicListInfo;
        // Follows the layout ToggleChange gives spStudy: the piano has its books at 0 to 3 and the
        // lesson picture at 4, the drum has its classes at 0 and the lesson picture at 1.
        var slot = gm.musicListMode == GM.MusicListMode.Lesson ? (gm.app ? 4 : 1) : gm.app ? info.studyToggle : 0;
        SetCover(info.spStudy[Math.Clamp(slot, 0, info.spStudy.Length - 1)]);
    }

    public void SetCover(Sprite? sprite)
    {
        if (albumCover == null) return;
        albumCover.Sprite = sprite;
        // No cover at all: a dim card rather than a white square.
        albumCover.Color = sprite == null ? new Color(0.2f, 0.2f, 0.25f) : Color.White;
    }

    public System.Numerics.Vector2 GetMusicItemPosition => Transform.AnchoredPosition;
}
