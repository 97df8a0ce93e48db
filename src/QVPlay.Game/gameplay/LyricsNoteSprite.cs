/*
 * Shows lyric lines by index, but turns score pages by counting calls. Init resets the counters
 * and shows the opening pages; each move call then advances one joint, whatever number it is
 * passed. GamePlay makes these calls as the clock passes each joint, and after a seek it calls
 * Init and repeats them from the first, since a skipped call would leave the pages out of step.
 * Lesson mode has its own single image and move method.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Gameplay;

/// <summary>Shows the current and next lyric lines and pages through the score images joint by joint.</summary>
public sealed class LyricsNoteSprite : Behaviour
{
    public const string NoLyrics = "♪ ♪ ♪ ♪";

    public Text?[] textLyrics = new Text?[2];
    public Image?[] akbo_bg = new Image?[2];
    public Image?[] imgNoteSprite = new Image?[2];
    public Image? imgNoteSpriteLesson;
    public Transform? rectNoteSpriteJoint;
    public int lyricsLenth;
    public int noteSpriteLenth;
    /// <summary>
    /// Index of the next page to load, unlike GamePlay's field of the same name, which counts
    /// joints.
    /// </summary>
    public int noteSpriteCount;
    public Vector2 v3NoteSpriteJointPos;
    public int noteSpriteJointCount;

    public int GetLyricsLenth => lyricsLenth;
    public int GetNoteSpriteLenth => noteSpriteLenth;

    GM Gm => GM.For(Host);

    public void Init()
    {
        var gm = Gm;
        noteSpriteCount = 1;
        noteSpriteJointCount = 0;
        if (rectNoteSpriteJoint != null)
        {
            v3NoteSpriteJointPos = new Vector2(-1400, rectNoteSpriteJoint.AnchoredPosition.Y);
            rectNoteSpriteJoint.AnchoredPosition = v3NoteSpriteJointPos;
        }
        lyricsLenth = gm.playerMusicData.musicDataLyrics?.Length ?? 0;
        var pages = gm.playerMusicData.musicDataNoteSprite;
        noteSpriteLenth = pages?.Length ?? 0;
        SetText(0, NoLyrics);
        SetText(1, NoLyrics);
        var lesson = gm.musicListMode == GM.MusicListMode.Lesson;
        imgNoteSpriteLesson?.Object.SetActive(lesson);
        akbo_bg[0]?.Object.SetActive(lesson);
        akbo_bg[1]?.Object.SetActive(!lesson);
        imgNoteSprite[0]?.Object.SetActive(!lesson);
        imgNoteSprite[1]?.Object.SetActive(!lesson);
        if (lesson)
        {
            if (imgNoteSpriteLesson != null) imgNoteSpriteLesson.Sprite = Page(0);
            return;
        }
        rectNoteSpriteJoint?.SetSize(gm.app ? new Vector2(332, 398) : new Vector2(375, 398));
        if (imgNoteSprite[0] != null) imgNoteSprite[0]!.Sprite = Page(0);
        if (imgNoteSprite[1] != null) imgNoteSprite[1]!.Sprite = Page(1);
    }

    Engine.Drawing.Sprite? Page(int i)
    {
        var pages = Gm.playerMusicData.musicDataNoteSprite;
        return pages != null && i < pages.Length ? pages[i] : null;
    }

    void SetText(int i, string value)
    {
        var t = textLyrics[i];
        if (t != null) t.Value = value;
    }

    public void PlayLyrics(int no)
    {
        var lyrics = Gm.playerMusicData.musicDataLyrics;
        if (lyrics == null || no < 0 || no >= lyrics.Length) return;
        SetText(0, lyrics[no]);
        SetText(1, no + 1 < lyrics.Length ? lyrics[no + 1] : "");
    }

    public void PlayNoteSpriteMove(int no)
    {
        var gm = Gm;
        var j = noteSpriteJointCount;
        if (noteSpriteCount < noteSpriteLenth)
        {
            // Init leaves pages 0 and 1 up; the moves at j = 0, 2, 0 then load page 1 into image 1
            // (again), page 2 into image 0 and page 3 into image 1.
            if (j == 2) LoadInto(imgNoteSprite[0]);
            else if (j == 0) LoadInto(imgNoteSprite[1]);
        }
        if (gm.musicListMode != GM.MusicListMode.Lesson && rectNoteSpriteJoint != null)
        {
            // As j runs 0 to 3, x is -407, -77, 253, 583 with app set, and -543, -167, 209, 585
            // without.
            v3NoteSpriteJointPos = new Vector2(gm.app ? 330 * j - 407 : 376 * j - 543, rectNoteSpriteJoint.AnchoredPosition.Y);
            rectNoteSpriteJoint.AnchoredPosition = v3NoteSpriteJointPos;
        }
        noteSpriteJointCount = (j + 1) % 4;
    }

    void LoadInto(Image? page)
    {
        if (page != null) page.Sprite = Page(noteSpriteCount);
        // Counted even when the image is missing, so the other image still gets its right page.
        noteSpriteCount++;
    }

    public void PlayNoteSpriteMoveTraining(int no)
    {
        // With three pages, the first two calls after Init show pages 1 and 2, and later calls
        // leave page 2 up.
        if (noteSpriteCount >= noteSpriteLenth) return;
        if (imgNoteSpriteLesson != null) imgNoteSpriteLesson.Sprite = Page(noteSpriteCount);
        noteSpriteCount++;
    }
}
